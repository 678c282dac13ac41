#!/usr/bin/env bash
# Installs the Debian packages the game needs at run time (window, software OpenGL, fonts, audio library),
# and with --tests also what the tests and the ranking benchmark need (a virtual screen, PostgreSQL, Redis and
# redis-benchmark). Does nothing for packages already present; without root (and without sudo) it only says
# what is missing.
set -euo pipefail

packages=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libxext6
          libxrender1 libasound2 fonts-dejavu-core fonts-nanum fonts-droid-fallback xvfb xauth xdg-utils)
if [[ "${1:-}" == "--tests" ]]; then
  packages+=(postgresql redis-server redis-tools)
fi

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[[ ${#missing[@]} -eq 0 ]] && exit 0

if [[ $(id -u) -eq 0 ]]; then
  sudo=()
elif command -v sudo >/dev/null 2>&1; then
  sudo=(sudo)
else
  echo "setup: missing packages (install them as root): ${missing[*]}" >&2
  exit 0
fi
echo "setup: installing ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -qq >/dev/null || true
"${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
