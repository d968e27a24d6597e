#!/usr/bin/env bash
# Installs the Debian packages the shell loads at run time, and restores NuGet packages. Safe to rerun. The .NET 10
# SDK is the one thing it does not install. When nothing the check and the restore depend on has changed since the
# last successful run (this script, the project files, the installed Debian packages, the installed SDKs, the
# restore's output), it returns at once.
set -euo pipefail
cd -P "$(dirname "$0")/.."
if ! command -v dotnet >/dev/null 2>&1; then
  echo "install-deps: the .NET 10 SDK is missing (no dotnet on PATH); install it (https://dot.net), then rerun" >&2
  exit 1
fi
packages=(
  libluajit-5.1-2 lua-cjson            # script VM and its JSON module
  xvfb xauth                           # virtual display for window tests
  libgl1 libgl1-mesa-dri libegl1       # Mesa OpenGL
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6   # what the window library loads
  libasound2 libpulse0                 # audio back ends
  fonts-noto-cjk fonts-droid-fallback fonts-dejavu-core fonts-dejavu-extra   # CJK-capable and Latin fonts (extra: the condensed face)
  nginx curl                           # the CDN origin of the update tests, and the benchmarks' peer client
  gcc libc6-dev binutils               # link the natively compiled app that ./run.sh publishes
)
stamp=obj/install-deps.stamp

projects() {
  find . \( -name bin -o -name obj -o -name .git \) -prune -o \
    \( -name '*.csproj' -o -name '*.slnx' -o -name 'Directory.*.props' -o -name '*.targets' -o -iname nuget.config -o -name global.json \) \
    -type f -print | LC_ALL=C sort
}

# Everything a rerun would act on. A project whose restore output is gone counts as a change.
fingerprint() {
  {
    cat scripts/install-deps.sh
    projects | while read -r file; do
      echo "$file"; cat "$file"
      [[ "$file" != *.csproj ]] || [ -f "$(dirname "$file")/obj/project.assets.json" ] || echo "not restored"
    done
    stat -c %Y /var/lib/dpkg/status
    stat -c %Y "$(dirname "$(readlink -f "$(command -v dotnet)")")/sdk"
  } | sha256sum
}

if [ -f "$stamp" ] && [ "$(fingerprint)" = "$(cat "$stamp")" ]; then exit 0; fi

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
  # The tests start nginx themselves on a loopback port: the package must not start a system service (which would
  # fail, and fail the install, where port 80 is taken). Services installed meanwhile are not started either.
  guard=/usr/sbin/policy-rc.d
  if [ ! -e "$guard" ]; then
    printf '#!/bin/sh\nexit 101\n' | $sudo tee "$guard" >/dev/null && $sudo chmod 755 "$guard"
    trap '$sudo rm -f "$guard"' EXIT
  fi
  $sudo apt-get update -q
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q --no-install-recommends "${missing[@]}"
fi
dotnet restore ShellGame.slnx --verbosity quiet
mkdir -p "$(dirname "$stamp")"
fingerprint > "$stamp"
