#!/usr/bin/env bash
# Starts the app N times (default 10) on one prepared data root and reports, for each run and as minimum and median:
# the binding's registration time as the app logs it, and the time from process start to the scripts' Setup with
# nothing to update; with --window (under a display; xvfb-run works) also to the loading screen and to the window's
# first drawn frame. The app is the published one of ./run.sh when it exists, else the plain build.
# Usage: scripts/startup-timing.sh [--runs N] [--window] [--app PATH] [-- extra app arguments]
set -euo pipefail
cd "$(dirname "$0")/.."
runs=10; window=0; app=build/app/shellgame; extra=()
[ -e "$app" ] || app=src/App/bin/Release/net10.0/shellgame.dll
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
# The build under review's reply publishes nothing newer, so no consent is waited for.
mode=(--version-reply test-endpoint --headless --clock real)
[ "$window" = 1 ] && mode=(--version-reply test-endpoint)
data=$(mktemp -d); log=$(mktemp); trap 'rm -rf "$data" "$log"' EXIT

# Runs the app until its log has a line matching each wanted pattern (or 30 s pass), then stops it.
run_until() {
  "${launch[@]}" "${mode[@]}" --data-path "$data" "${extra[@]}" >"$log" 2>&1 &
  local pid=$! deadline=$((SECONDS + 30))
  while kill -0 "$pid" 2>/dev/null && [ $SECONDS -lt $deadline ]; do
    local all=1
    for p in "$@"; do grep -q "$p" "$log" || all=0; done
    [ $all = 1 ] && break
    sleep 0.02
  done
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
}

wanted=('Setup')
[ "$window" = 1 ] && wanted+=('loading screen shown' 'first frame drawn')
run_until "${wanted[@]}" # first run: extraction and update, not measured

ms() { date -d "$1" +%s%3N; }
since() { local line; line=$(grep -m1 "$1" "$log" | cut -c1-23); [ -n "$line" ] && echo $(( $(ms "$line") - start )); }
bind=(); setup=(); shown=(); frame=()
for i in $(seq 1 "$runs"); do
  start=$(date +%s%3N)
  run_until "${wanted[@]}"
  b=$(grep -m1 -o 'Register lua type cost time: [0-9.]*' "$log" | awk '{printf "%.1f", $NF * 1000}')
  s=$(since 'Setup' || echo "none")
  f=$(since 'first frame drawn' || echo "")
  l=$([ "$window" = 1 ] && since 'loading screen shown' || echo "")
  bind+=("$b"); [ "$s" != none ] && setup+=("$s"); [ -n "$f" ] && frame+=("$f"); [ -n "$l" ] && shown+=("$l")
  printf 'run %2d: bind %6s ms, to Setup %5s ms%s%s\n' "$i" "$b" "$s" "${l:+, to the loading screen $l ms}" "${f:+, to the first frame $f ms}"
done
stats() { sort -n | awk '{v[NR]=$1} END {printf "min %s, median %s", v[1], (NR % 2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
echo "bind (ms):           $(printf '%s\n' "${bind[@]}" | stats)"
[ ${#setup[@]} -gt 0 ] && echo "start to Setup (ms): $(printf '%s\n' "${setup[@]}" | stats)"
[ ${#shown[@]} -gt 0 ] && echo "start to loading screen (ms): $(printf '%s\n' "${shown[@]}" | stats)"
[ ${#frame[@]} -gt 0 ] && echo "start to first frame (ms): $(printf '%s\n' "${frame[@]}" | stats)"
exit 0
