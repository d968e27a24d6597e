#!/usr/bin/env bash
# Sets up this machine (apt packages, NuGet restore), builds everything and runs every test project
# under a virtual display. Ends with one line "N passed, N failed, N skipped"; a failed set-up or build
# counts as one failure.
set -uo pipefail
cd "$(dirname "$0")"
if ! scripts/install-deps.sh || ! dotnet build ShellGame.slnx -c Release --no-restore -nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'; then
  echo "test.sh: the set-up or the build failed (see above); no tests ran"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
log=$(mktemp)
xvfb-run -a -s "-screen 0 1280x800x24" \
  dotnet test ShellGame.slnx -c Release --no-build -nologo -v quiet 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
scripts/sum-results.sh "$log"
rm -f "$log"
exit "$status"
