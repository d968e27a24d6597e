#!/usr/bin/env bash
# Turns the demo's content/ into the CDN tree (build/content/cdn) and the packaged tree (build/content/packaged) with
# the bundler. The same content gives the same bytes. Usage: scripts/build-content.sh [output folder] [bundler options]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-build/content}"
shift || true
exec scripts/bundler.sh --content content --out "$out" "$@"
