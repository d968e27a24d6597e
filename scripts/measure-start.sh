#!/usr/bin/env bash
# Times ./run.sh from its call to the app's exit after one frame in a window (under Xvfb), twice: a first start with
# the set-up and publish stamps removed (package check, restore and publish all run, as when something changed), then a
# second start with nothing changed. Prints one line for each.
set -euo pipefail
cd "$(dirname "$0")/.."
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
rm -f obj/install-deps.stamp build/app.stamp
export data
xvfb-run -a -s "-screen 0 1280x800x24" bash -c '
  timed() {
    local begin end
    begin=$(date +%s%N)
    ./run.sh --frames 1 --data-path "$data" >/dev/null 2>&1 || { echo "run.sh failed: run it by hand to see why" >&2; exit 1; }
    end=$(date +%s%N)
    printf "%s start (%s): %d.%02d s\n" "$1" "$2" $(((end - begin) / 1000000000)) $(((end - begin) / 10000000 % 100))
  }
  timed first "package check, restore and publish"
  timed second "nothing changed"
'
