#!/usr/bin/env bash
# Installs the Debian packages the shell loads at run time, and restores NuGet packages. Safe to rerun.
set -euo pipefail
packages=(
  libluajit-5.1-2 lua-cjson            # script VM and its JSON module
  xvfb xauth                           # virtual display for window tests
  libgl1 libgl1-mesa-dri libegl1       # Mesa OpenGL
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6   # what the window library loads
  libasound2 libpulse0                 # audio back ends
  fonts-noto-cjk fonts-droid-fallback fonts-dejavu-core   # CJK-capable and Latin fonts
  nginx curl                           # the CDN origin of the update tests, and the benchmarks' peer client
)
missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
  $sudo apt-get update -q
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends "${missing[@]}"
fi
cd "$(dirname "$0")/.."
dotnet restore ShellGame.slnx --verbosity quiet
