#!/usr/bin/env bash
# Writes docs/script-api.md, the script API reference, from the live binding: run it after changing a registration.
# Usage: scripts/script-api.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tools/ScriptApiDoc/ScriptApiDoc.csproj -c Release --nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
dotnet tools/ScriptApiDoc/bin/Release/net10.0/ScriptApiDoc.dll docs/script-api.md
