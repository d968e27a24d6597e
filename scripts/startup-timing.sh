#!/usr/bin/env bash
# Starts the app N times (default 10) on one prepared data root and reports, for each run and as minimum and median:
# the binding's registration time as the app logs it, and the time from process start to the scripts' own Setup (the
# demo's Setup says "demo Setup") with nothing to update; with --window (under a display; xvfb-run works) also to the
# loading screen and to the window's first drawn frame, each run followed by a bare Raylib-cs window published the
# same way (scripts/bare-window.sh), and the app's first frame as a multiple of the bare window's. The app is the
# published one of ./run.sh when it exists, else the plain build.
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
[ "$window" = 1 ] && bare=$(scripts/bare-window.sh)
data=$(mktemp -d); log=$(mktemp); trap 'rm -rf "$data" "$log"' EXIT

# Runs a command until its output has a line matching each wanted pattern (or 30 s pass), then stops it.
run_until() {
  local command=("${@:2}")
  "${command[@]}" >"$log" 2>&1 &
  local pid=$! deadline=$((SECONDS + 30)) patterns
  IFS='|' read -r -a patterns <<<"$1"
  while kill -0 "$pid" 2>/dev/null && [ $SECONDS -lt $deadline ]; do
    local all=1
    for p in "${patterns[@]}"; do grep -q "$p" "$log" || all=0; done
    [ $all = 1 ] && break
    sleep 0.02
  done
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
}

app_run=("${launch[@]}" "${mode[@]}" --data-path "$data" "${extra[@]}")
wanted='demo Setup'
[ "$window" = 1 ] && wanted+='|loading screen shown|first frame drawn'
run_until "$wanted" "${app_run[@]}" # first run: extraction and update, not measured

ms() { date -d "$1" +%s%3N; }
since() { local line; line=$(grep -m1 "$1" "$log" | cut -c1-23); [ -n "$line" ] && echo $(( $(ms "$line") - start )); }
bind=(); setup=(); shown=(); frame=(); peer=()
for i in $(seq 1 "$runs"); do
  start=$(date +%s%3N)
  run_until "$wanted" "${app_run[@]}"
  b=$(grep -m1 -o 'Register lua type cost time: [0-9.]*' "$log" | awk '{printf "%.1f", $NF * 1000}')
  s=$(since 'demo Setup' || echo "none")
  f=$(since 'first frame drawn' || echo "")
  l=$([ "$window" = 1 ] && since 'loading screen shown' || echo "")
  bind+=("$b"); [ "$s" != none ] && setup+=("$s"); [ -n "$f" ] && frame+=("$f"); [ -n "$l" ] && shown+=("$l")
  p=""
  if [ "$window" = 1 ]; then
    start=$(date +%s%3N)
    run_until 'first frame drawn' "$bare"
    p=$(since 'first frame drawn' || echo "")
    [ -n "$p" ] && peer+=("$p")
  fi
  printf 'run %2d: bind %6s ms, to Setup %5s ms%s%s%s\n' "$i" "$b" "$s" "${l:+, to the loading screen $l ms}" \
    "${f:+, to the first frame $f ms}" "${p:+; bare window to the first frame $p ms}"
done
median() { sort -n | awk '{v[NR]=$1} END {print (NR % 2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
minimum() { sort -n | head -1; }
stats() { local v; v=$(cat); echo "min $(minimum <<<"$v"), median $(median <<<"$v")"; }
echo "bind (ms):           $(printf '%s\n' "${bind[@]}" | stats)"
[ ${#setup[@]} -gt 0 ] && echo "start to Setup (ms): $(printf '%s\n' "${setup[@]}" | stats)"
[ ${#shown[@]} -gt 0 ] && echo "start to loading screen (ms): $(printf '%s\n' "${shown[@]}" | stats)"
[ ${#frame[@]} -gt 0 ] && echo "start to first frame (ms): $(printf '%s\n' "${frame[@]}" | stats)"
if [ ${#peer[@]} -gt 0 ] && [ ${#frame[@]} -gt 0 ]; then
  echo "bare window to first frame (ms): $(printf '%s\n' "${peer[@]}" | stats)"
  ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
  echo "first frame, app / bare window: min $(ratio "$(printf '%s\n' "${frame[@]}" | minimum)" "$(printf '%s\n' "${peer[@]}" | minimum)")x, median $(ratio "$(printf '%s\n' "${frame[@]}" | median)" "$(printf '%s\n' "${peer[@]}" | median)")x"
fi
exit 0
