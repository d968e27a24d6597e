#!/usr/bin/env bash
# Sets up this machine, publishes the app with the demo content into build/app (compiled to one native executable, so
# it starts without loading assemblies or waiting for a JIT) and starts it in a window on its embedded local server.
# Extra arguments go to the app (try --help). When nothing the app's build reads has changed since the last publish
# here, the publish is skipped and the window opens at once. A data root without desktop-providers.json gets a copy of
# the sample beside the app, so the demo's shop and sign-ins have products and accounts; one that has it keeps it.
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
app=build/app/shellgame
stamp=build/app.stamp
# What the app's build reads: the sources of the app and the projects it references, the bundler, the demo content.
inputs=(src tools/Bundler content Directory.Build.props Directory.Packages.props)
changed() {
  [ ! -f "$app" ] || [ ! -f "$stamp" ] ||
    [ -n "$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
if changed; then
  # Stamped before the build, so a file edited while it runs is seen as changed next time.
  mkdir -p "$(dirname "$stamp")" && touch "$stamp.next"
  # A fresh folder: nothing of an earlier publish (or of another way of publishing) is left beside the executable.
  rm -rf build/app
  dotnet publish src/App/App.csproj -c Release -o build/app -nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
  mv "$stamp.next" "$stamp"
fi
exec "$app" --sample-providers build/app/desktop-providers.sample.json "$@"
