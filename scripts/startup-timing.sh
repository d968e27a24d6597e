#!/usr/bin/env bash
# Starts the built app N times (default 10) on one prepared data root and reports, for each run and as minimum and
# median: the binding's registration time as the app logs it, and the time from process start to the first log
# line matching each pattern (default: the script host's Setup, and the window's first frame when run with a window).
# Usage: scripts/startup-timing.sh [--runs N] [--window] [--app PATH] [-- extra app arguments]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=10; window=0; app=src/App/bin/Release/net10.0/shellgame.dll; extra=()
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --window) window=1; shift ;;
    --app) app=$2; shift 2 ;;
    --) shift; extra=("$@"); break ;;
    *) echo "unknown option: $1" >&2; exit 2 ;;
  esac
done
[ -e "$app" ] || { echo "no built app at $app (build it first, or pass --app)" >&2; exit 2; }
case "$app" in *.dll) launch=(dotnet "$app") ;; *) launch=("$app") ;; esac
mode=(--headless --frames 1)
[ "$window" = 1 ] && mode=(--frames 2)
data=$(mktemp -d); trap 'rm -rf "$data"' EXIT
"${launch[@]}" "${mode[@]}" --data-path "$data" "${extra[@]}" >/dev/null 2>&1 # first run: extraction, not measured

ms() { date -d "$1" +%s%3N; }
bind=(); setup=(); frame=()
for i in $(seq 1 "$runs"); do
  start=$(date +%s%3N)
  log=$("${launch[@]}" "${mode[@]}" --data-path "$data" "${extra[@]}" 2>&1)
  b=$(grep -m1 -o 'Register lua type cost time: [0-9.]*' <<<"$log" | awk '{printf "%.1f", $NF * 1000}')
  s=$(grep -m1 'Setup' <<<"$log" | cut -c1-23)
  f=$(grep -m1 'first frame drawn' <<<"$log" | cut -c1-23 || true)
  bind+=("$b"); setup+=($(( $(ms "$s") - start )))
  [ -n "$f" ] && frame+=($(( $(ms "$f") - start )))
  printf 'run %2d: bind %6s ms, to Setup %5s ms%s\n' "$i" "$b" "${setup[-1]}" "${f:+, to first frame $(( $(ms "$f") - start )) ms}"
done
stats() { sort -n | awk '{v[NR]=$1} END {printf "min %s, median %s", v[1], (NR % 2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
echo "bind (ms):           $(printf '%s\n' "${bind[@]}" | stats)"
echo "start to Setup (ms): $(printf '%s\n' "${setup[@]}" | stats)"
[ ${#frame[@]} -gt 0 ] && echo "start to first frame (ms): $(printf '%s\n' "${frame[@]}" | stats)"
exit 0
