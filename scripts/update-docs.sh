#!/usr/bin/env bash
# Regenerates the documents made from the live engine (docs/template-components.md, docs/script-api.md) and leaves
# them in docs/.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build tests/App.Tests/App.Tests.csproj -c Release --nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
SHELLGAME_UPDATE_DOCS=1 dotnet test tests/App.Tests/App.Tests.csproj -c Release --no-build --nologo -v quiet \
  --filter "FullyQualifiedName~TemplateReferenceTests"
scripts/script-api.sh
