#!/usr/bin/env bash
# Measures the boot in a window under Xvfb on a fresh data root: process start to the loading screen's first frame,
# and to the scripts' Setup once nothing needs updating (the second start). Prints the median of RUNS starts each.
# Usage: scripts/boot-time.sh [RUNS]   (the app must be built: ./run.sh or dotnet build src/App -c Release)
set -euo pipefail
cd "$(dirname "$0")/.."
# One X server for every start, so its own start-up is not counted.
[ -n "${DISPLAY:-}" ] || exec xvfb-run -a "$0" "$@"
runs=${1:-5}
app=src/App/bin/Release/net10.0/shellgame.dll
[ -f "$app" ] || { echo "build the app first (dotnet build src/App -c Release)" >&2; exit 1; }
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

ms() { date -d "$1" +%s%3N; }   # a log time stamp "YYYY-MM-DD HH:MM:SS.mmm" in ms since the epoch

# One start: prints "<ms to the loading screen> <ms to Setup>" from the log's time stamps.
start() {
  local log="$data/run.log" t0 shown setup
  t0=$(date +%s%3N)
  SHELLGAME_DATA_PATH="$data/root" dotnet "$app" --frames 240 --version-reply test-endpoint >"$log" 2>&1 || true
  shown=$(grep -m1 "loading screen shown" "$log" | cut -c1-23)
  setup=$(grep -m1 "demo Setup" "$log" | cut -c1-23)
  [ -n "$shown" ] && [ -n "$setup" ] || { echo "the app did not reach Setup; its log:" >&2; cat "$log" >&2; exit 1; }
  echo "$(( $(ms "$shown") - t0 )) $(( $(ms "$setup") - t0 ))"
}

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

start >/dev/null   # the first start extracts the packaged files and downloads the published update
results=$(for _ in $(seq "$runs"); do start; done)
echo "process start to the loading screen's first frame: $(echo "$results" | cut -d' ' -f1 | median) ms (median of $runs)"
echo "process start to Setup, nothing to update:        $(echo "$results" | cut -d' ' -f2 | median) ms (median of $runs)"
