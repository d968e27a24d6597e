#!/usr/bin/env bash
# Publishes the bare Raylib-cs window of bench/BareWindow, the peer that scripts/startup-timing.sh and
# scripts/idle-memory.sh compare the app with, natively compiled with the app's publish settings, into
# build/bare-window. Prints the path of its executable.
set -euo pipefail
cd "$(dirname "$0")/.."
out=build/bare-window
dotnet publish bench/BareWindow/BareWindow.csproj -c Release -o "$out" -nologo -v quiet '-clp:ErrorsOnly;WarningsOnly' >&2
echo "$PWD/$out/bare-window"
