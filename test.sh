#!/usr/bin/env bash
# Sets up this machine (apt packages, NuGet restore), builds everything and runs every test project
# under a virtual display. Ends with one line "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh || exit 1
dotnet build ShellGame.slnx -c Release --no-restore -nologo -v quiet -clp:ErrorsOnly || exit 1
log=$(mktemp)
xvfb-run -a -s "-screen 0 1280x800x24" \
  dotnet test ShellGame.slnx -c Release --no-build -nologo -v quiet 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
scripts/sum-results.sh "$log"
rm -f "$log"
exit "$status"
