#!/usr/bin/env bash
# Sets up this machine, builds the app with the demo content and starts it in a window on its embedded local server.
# Extra arguments go to the app (try --help). When nothing the app's build reads has changed since the last build
# here, the build is skipped and the window opens at once.
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
app=src/App/bin/Release/net10.0/shellgame.dll
stamp=src/App/obj/run.stamp
# What the app's build reads: the sources of the app and the projects it references, the bundler, the demo content.
inputs=(src tools/Bundler content Directory.Build.props Directory.Packages.props)
changed() {
  [ ! -f "$app" ] || [ ! -f "$stamp" ] ||
    [ -n "$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
if changed; then
  # Stamped before the build, so a file edited while it runs is seen as changed next time.
  mkdir -p "$(dirname "$stamp")" && touch "$stamp.next"
  dotnet build src/App/App.csproj -c Release --no-restore -nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
  mv "$stamp.next" "$stamp"
fi
exec dotnet "$app" "$@"
