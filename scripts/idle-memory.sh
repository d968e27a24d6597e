#!/usr/bin/env bash
# Measures the app's memory beside a bare Raylib-cs window published the same way (scripts/bare-window.sh), in
# rounds (default 3), and prints each figure with its minimum and median:
# - idle in a window (under a display; xvfb-run works): the resident memory of the app showing the demo's lobby, and
#   of the bare window, each some seconds (default 5) after it drew its screen, the ratio of the two, and where the
#   memory of each lies (its executable, the GL driver, fonts, other libraries, anonymous memory with the managed heap);
# - headless (fake clock, as fast as the machine goes): the app's resident memory at the end of runs of 10,000 and
#   100,000 frames (the steady state is flat when the two agree).
# The app is the published one of ./run.sh when it exists, else the plain build.
# Usage: scripts/idle-memory.sh [--rounds N] [--settle SECONDS] [--app PATH] [--no-window] [--no-headless]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=3; settle=5; window=1; headless=1; app=build/app/shellgame
[ -e "$app" ] || app=src/App/bin/Release/net10.0/shellgame.dll
while [ $# -gt 0 ]; do
  case "$1" in
    --rounds) rounds=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --app) app=$2; shift 2 ;;
    --no-window) window=0; shift ;;
    --no-headless) headless=0; shift ;;
    *) echo "unknown option: $1" >&2; exit 2 ;;
  esac
done
[ -e "$app" ] || { echo "no built app at $app (build it first, or pass --app)" >&2; exit 2; }
case "$app" in *.dll) launch=(dotnet "$app") ;; *) launch=("$app") ;; esac
[ "$window" = 1 ] && bare=$(scripts/bare-window.sh)
data=$(mktemp -d); log=$(mktemp); maps=$(mktemp); trap 'rm -rf "$data" "$log" "$maps"' EXIT
mode=(--version-reply test-endpoint --data-path "$data")

kilobytes() { awk -v key="$1:" '$1 == key {print $2}' "/proc/$2/status"; }
mb() { awk -v kb="$1" 'BEGIN {printf "%.1f", kb / 1024}'; }

# Starts a command, waits until its output has a line matching the pattern (or 60 s pass), lets it settle, keeps its
# resident memory in $resident and its mappings in $maps, then stops it (SIGTERM: the app quits in order).
measure_idle() {
  local pattern=$1; shift
  "$@" >"$log" 2>&1 &
  local pid=$! deadline=$((SECONDS + 60))
  while kill -0 "$pid" 2>/dev/null && [ $SECONDS -lt $deadline ] && ! grep -q "$pattern" "$log"; do sleep 0.05; done
  sleep "$settle"
  resident=$(kilobytes VmRSS "$pid" || echo 0)
  cp "/proc/$pid/smaps" "$maps" 2>/dev/null || : >"$maps"
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null || true
}

# Resident memory of the last measured process by what holds it; $1 is the process's executable.
breakdown() {
  awk -v app="$(readlink -f "$1")" '
    /^[0-9a-f]+-[0-9a-f]+ / { path = $6; next }
    /^Rss:/ {
      kind = "anonymous memory (managed heap, native allocations, stacks, GL buffers)"
      if (path == app) kind = "its own executable"
      else if (path ~ /dri\/|libLLVM|libGL|libglapi|libdrm|libgallium/) kind = "GL driver"
      else if (path ~ /\/fonts\//) kind = "fonts (mapped, pages touched)"
      else if (path ~ /^\//) kind = "other libraries and files"
      total[kind] += $2
    }
    END { for (k in total) printf "  %-74s %6.1f MB\n", k, total[k] / 1024 }' "$maps" | sort
  local managed
  managed=$(grep -o 'memory at the end: .*' "$log" | grep -o 'the managed heap holding [0-9.]* MB' || true)
  [ -n "$managed" ] && echo "  (of the anonymous memory: ${managed}, live objects and garbage not yet collected)"
  return 0
}

median() { sort -n | awk '{v[NR]=$1} END {print (NR % 2 ? v[(NR+1)/2] : (v[NR/2]+v[NR/2+1])/2)}'; }
minimum() { sort -n | head -1; }
stats() { local v; v=$(cat); echo "min $(mb "$(minimum <<<"$v")") MB, median $(mb "$(median <<<"$v")") MB"; }

# The first start extracts and updates game 0; it is not measured.
"${launch[@]}" "${mode[@]}" --headless --frames 600 >/dev/null 2>&1 || true

if [ "$window" = 1 ]; then
  shell=(); peer=()
  for i in $(seq 1 "$rounds"); do
    measure_idle 'lobby shown' "${launch[@]}" "${mode[@]}"
    shell+=("$resident")
    [ "$i" = "$rounds" ] && { echo "where the app's idle memory lies (round $i):"; breakdown "${launch[-1]}"; }
    measure_idle 'first frame drawn' "$bare"
    peer+=("$resident")
    [ "$i" = "$rounds" ] && { echo "where the bare window's memory lies (round $i):"; breakdown "$bare"; }
    echo "round $i: idle window $(mb "${shell[-1]}") MB, bare window $(mb "${peer[-1]}") MB"
  done
  echo "idle window (resident):  $(printf '%s\n' "${shell[@]}" | stats)"
  echo "bare window (resident):  $(printf '%s\n' "${peer[@]}" | stats)"
  ratio() { awk -v a="$1" -v b="$2" 'BEGIN {printf "%.2f", a / b}'; }
  echo "idle window, app / bare window: min $(ratio "$(printf '%s\n' "${shell[@]}" | minimum)" "$(printf '%s\n' "${peer[@]}" | minimum)")x, median $(ratio "$(printf '%s\n' "${shell[@]}" | median)" "$(printf '%s\n' "${peer[@]}" | median)")x"
fi

if [ "$headless" = 1 ]; then
  for frames in 10000 100000; do
    values=()
    for i in $(seq 1 "$rounds"); do
      "${launch[@]}" "${mode[@]}" --headless --frames "$frames" >"$log" 2>&1 || true
      mbs=$(grep -o 'memory at the end: [0-9.]* MB resident' "$log" | grep -o '[0-9.]* MB' | grep -o '[0-9.]*' || echo 0)
      values+=("$(awk -v m="$mbs" 'BEGIN {printf "%d", m * 1024}')")
    done
    echo "headless, $frames frames (resident at the end): $(printf '%s\n' "${values[@]}" | stats)"
  done
fi
exit 0
