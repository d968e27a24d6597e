#!/usr/bin/env bash
# Turns content/ into the CDN tree (build/content/cdn) and the packaged tree (build/content/packaged) with the bundler.
# The same content gives the same bytes. Usage: scripts/build-content.sh [output folder] [extra bundler options]
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-build/content}"
shift || true
args=(--content content --out "$out")
# The script runtime ships its own Lua support files in the packaged resources under Lua/.
if [ -d src/ScriptRuntime/Lua ]; then args+=(--include src/ScriptRuntime/Lua=Lua); fi
dotnet build tools/Bundler/Bundler.csproj -c Release --nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
dotnet tools/Bundler/bin/Release/net10.0/Bundler.dll "${args[@]}" "$@"
