#!/usr/bin/env bash
# Checks that the natively compiled build (the one ./run.sh publishes) keeps what reflection and the delegate factory
# need: builds tools/NativeCheck both ways, runs each, and compares what they list. Prints the differences and exits 1
# when there are any. Takes about a minute (the native compile).
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/install-deps.sh
out=$(mktemp -d); trap 'rm -rf "$out"' EXIT
dotnet build tools/NativeCheck -c Release -nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
dotnet tools/NativeCheck/bin/Release/net10.0/NativeCheck.dll > "$out/jit.txt"
dotnet publish tools/NativeCheck -c Release -o "$out/native" -nologo -v quiet '-clp:ErrorsOnly;WarningsOnly'
"$out/native/NativeCheck" > "$out/native.txt"
if diff -u --label jit --label native "$out/jit.txt" "$out/native.txt"; then
  echo "native-check: the native build lists the same $(wc -l < "$out/jit.txt") types and delegate types as the JIT build"
else
  echo "native-check: the native build differs from the JIT build (above)"
  exit 1
fi
