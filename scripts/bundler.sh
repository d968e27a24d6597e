#!/usr/bin/env bash
# The bundler, built when its sources changed: turns a content folder into the CDN tree and the packaged tree.
#   scripts/bundler.sh --content DIR --out DIR [bundler options]     (relative paths are taken from where you are)
#   scripts/bundler.sh keygen DIR                                    (a file-list signing key pair)
# A build also takes the script runtime's own Lua support files into the packaged tree (under Lua/): every game
# needs them, so no content has to carry them.
set -euo pipefail
root=$(cd "$(dirname "$(readlink -f "$0")")/.." && pwd)
dll=$root/tools/Bundler/bin/Release/net10.0/Bundler.dll
# It checks content with the engine's, the script runtime's and the shell's own code, so any of their sources counts.
if [ ! -f "$dll" ] || [ -n "$(find "$root/tools/Bundler" "$root/src" \( -name bin -o -name obj \) -prune -o -newer "$dll" -type f -print -quit)" ]; then
  dotnet build "$root/tools/Bundler/Bundler.csproj" -c Release --nologo -v quiet '-clp:ErrorsOnly;WarningsOnly' >&2
fi
if [ "${1:-}" = keygen ]; then exec dotnet "$dll" "$@"; fi
exec dotnet "$dll" --include "$root/src/ScriptRuntime/Lua=Lua" "$@"
