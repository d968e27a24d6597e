#!/usr/bin/env bash
# Sets up this machine, builds the demo content and starts the app in a window on its embedded local server.
# Extra arguments go to the app (try --help).
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
dotnet build src/App/App.csproj -c Release --no-restore -nologo -v quiet -clp:ErrorsOnly
exec dotnet src/App/bin/Release/net10.0/shellgame.dll "$@"
