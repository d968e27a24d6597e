#!/usr/bin/env bash
# Kill test of the hot update: the app updates game 0 from nginx between two published versions of many files, is
# killed with SIGKILL at random moments, and is started again each time. After every kill each listed file must hold
# the bytes of one version or the other (never a partial or missing file); after every restart the update must finish,
# every file must match the published list, nothing may be left in the staging folder and the scripts' Setup must run.
# tests/App.Tests/UpdateKillTests.cs kills the commit at each of its steps on purpose; this script kills at random.
#
#   scripts/kill-test.sh [kills (default 50)] [filler files per version (default 800)] [filler size in bytes (default 20000)]
set -euo pipefail
export LC_ALL=C
cd "$(dirname "$0")/.."
kills=${1:-50}
fillers=${2:-800}
filler_size=${3:-20000}

dotnet build src/App/App.csproj -c Release --no-restore -nologo -v quiet -clp:ErrorsOnly
app=src/App/bin/Release/net10.0/shellgame.dll
content=$(pwd)/src/App/bin/Release/net10.0/content
work=$(mktemp -d /tmp/kill-test.XXXXXX)
nginx_pid=""
app_pid=""
cleanup() {
  [ -n "$app_pid" ] && kill -9 "$app_pid" 2>/dev/null || true
  [ -n "$nginx_pid" ] && kill "$nginx_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# Two versions A and B of the demo's CDN tree; game 0 also carries filler files whose bytes differ between them.
demo_version=$(tr -d '[:space:]' < "$content/cdn/res_version.txt")
for v in A B; do
  mkdir -p "$work/cdn/$v"
  cp -r "$content/cdn/$demo_version/." "$work/cdn/$v/"
  game="$work/cdn/$v/0/Android0"
  mkdir -p "$game/fill"
  head -c $((fillers * filler_size)) /dev/urandom > "$work/random"
  split -a 5 -d -b "$filler_size" "$work/random" "$game/fill/f"
  (cd "$game" && for f in fill/f*; do printf '%s|%s|0|%s\n' "$f" "$(md5sum < "$f" | cut -d' ' -f1)" "$filler_size"; done) >> "$game/files.txt"
done
rm "$work/random"
mkdir -p "$work/lists"
for v in A B; do
  awk -F'|' 'NF >= 4 { print $1 "|" $2 }' "$work/cdn/$v/0/Android0/files.txt" | sort -t'|' -k1,1 > "$work/lists/$v"
done
publish() { printf '%s\n' "$1" > "$work/cdn/res_version.txt"; }

# nginx on a free loopback port, over the CDN tree.
start_nginx() {
  for attempt in 1 2 3 4 5; do
    port=$((20000 + RANDOM % 40000))
    mkdir -p "$work/nginx"
    cat > "$work/nginx/nginx.conf" <<EOF
daemon off;
master_process off;
worker_processes 1;
pid $work/nginx/nginx.pid;
events { worker_connections 256; }
http {
  access_log off;
  client_body_temp_path $work/nginx/body;
  proxy_temp_path $work/nginx/proxy;
  fastcgi_temp_path $work/nginx/fastcgi;
  uwsgi_temp_path $work/nginx/uwsgi;
  scgi_temp_path $work/nginx/scgi;
  default_type application/octet-stream;
  sendfile on;
  keepalive_requests 100000;
  server { listen 127.0.0.1:$port; location /cdn/ { alias $work/cdn/; } }
}
EOF
    nginx -p "$work/nginx" -c "$work/nginx/nginx.conf" -e "$work/nginx/error.log" 2>> "$work/nginx/error.log" &
    nginx_pid=$!
    for _ in $(seq 50); do
      if curl -s -o /dev/null "http://127.0.0.1:$port/cdn/"; then return 0; fi
      kill -0 "$nginx_pid" 2>/dev/null || break
      sleep 0.1
    done
    kill "$nginx_pid" 2>/dev/null || true
    wait "$nginx_pid" 2>/dev/null || true
    nginx_pid=""
  done
  echo "nginx did not start: $(cat "$work/nginx/error.log" 2>/dev/null)" >&2
  exit 1
}
start_nginx

data="$work/data"
game_folder="$data/com.mirebolt.cauldrey.test/0"
start_app() {
  dotnet "$app" --headless --clock real --frames 0 --developer-boot --local-server false \
    --cdn-url "http://127.0.0.1:$port/cdn/" --data-path "$data" --content-path "$content" > "$work/app.log" 2>&1 &
  app_pid=$!
}

# Runs the app until the scripts' Setup has run, then quits it; fails after 120 s.
run_to_setup() {
  start_app
  local started=$SECONDS
  until grep -qs "demo Setup" "$work/app.log"; do
    if ! kill -0 "$app_pid" 2>/dev/null || (( SECONDS - started > 120 )); then
      echo "FAIL: the app did not reach Setup" >&2
      tail -30 "$work/app.log" >&2
      exit 1
    fi
    sleep 0.05
  done
  kill -TERM "$app_pid"
  wait "$app_pid" 2>/dev/null || true
  app_pid=""
}

# Every file of the lists holds version A's or version B's bytes.
check_whole() {
  join -t'|' "$work/lists/A" "$work/lists/B" | while IFS='|' read -r name md5_a md5_b; do
    local file="$game_folder/$name"
    if [ ! -f "$file" ]; then echo "FAIL after kill $1: $name is missing" >&2; return 1; fi
    local md5
    md5=$(md5sum < "$file" | cut -d' ' -f1)
    if [ "$md5" != "$md5_a" ] && [ "$md5" != "$md5_b" ]; then echo "FAIL after kill $1: $name matches neither version" >&2; return 1; fi
  done
}

# Every file matches version $1's list, and the local list is that list.
check_version() {
  (cd "$game_folder" && md5sum $(cut -d'|' -f1 "$work/lists/$1")) | awk '{ print $2 "|" $1 }' | sort -t'|' -k1,1 > "$work/local"
  if ! cmp -s "$work/local" "$work/lists/$1"; then echo "FAIL: after the restart the files do not match version $1" >&2; diff "$work/local" "$work/lists/$1" | head >&2; exit 1; fi
  cmp -s "$game_folder/files.txt" "$work/cdn/$1/0/Android0/files.txt" || { echo "FAIL: the local files.txt is not version $1's" >&2; exit 1; }
}

echo "kill test: $kills kills, $fillers files of $filler_size bytes per version, nginx on port $port"
publish A
begin=$(date +%s%N)
run_to_setup
full_ms=$(( ($(date +%s%N) - begin) / 1000000 ))
check_version A
echo "first run (extraction and update to A): $full_ms ms"

version=A
for kill in $(seq 1 "$kills"); do
  [ "$version" = A ] && version=B || version=A
  publish "$version"
  start_app
  delay_ms=$(( RANDOM % (full_ms + 1) ))
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  kill -KILL "$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=""
  check_whole "$kill"
  staged=0 journal=""
  [ -d "$game_folder/.staging" ] && staged=$(find "$game_folder/.staging" -type f | wc -l)
  [ -f "$game_folder/.staging/commit.json" ] && journal=", inside the commit"
  run_to_setup
  check_version "$version"
  if [ -e "$game_folder/.staging" ]; then echo "FAIL after kill $kill: the restart left $game_folder/.staging" >&2; exit 1; fi
  printf 'kill %2d at %5d ms: every file whole (%d staged%s), restart finished on %s and ran Setup\n' "$kill" "$delay_ms" "$staged" "$journal" "$version"
done
echo "PASS: $kills kills, no partial or missing file, every restart reached Setup"
