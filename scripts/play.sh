#!/usr/bin/env bash
# Runs the game. Arguments go to the game (see --help). Without a display it runs under a virtual screen.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup-debian.sh
# The precompiled publish (rebuilt only when a source changed): it reaches its first frame sooner than the plain build.
game=(dotnet "$(bash scripts/publish-game.sh)" "$@")
if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && ! printf '%s\n' "$@" | grep -qx -- '--headless'; then
  echo "play: no display found; running under xvfb-run" >&2
  exec xvfb-run -a -s "-screen 0 1280x1600x24" "${game[@]}"
fi
exec "${game[@]}"
