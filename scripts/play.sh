#!/usr/bin/env bash
# Runs the game. Arguments go to the game (see --help). Without a display it runs under a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-debian.sh
dotnet build Brantoleum/Brantoleum.csproj -c Release -v quiet -nologo >/dev/null
game=(dotnet Brantoleum/bin/Release/net10.0/Brantoleum.dll "$@")
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && ! printf '%s\n' "$@" | grep -qx -- '--headless'; then
  echo "play: no display found; running under xvfb-run" >&2
  exec xvfb-run -a -s "-screen 0 1280x1600x24" "${game[@]}"
fi
exec "${game[@]}"
