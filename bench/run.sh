#!/usr/bin/env bash
# Runs the benchmarks: "game" (the play field: each performance goal with its figure), "parts" (what each part of
# the play picture costs the window's frame), "soak" (the game's memory over an hour in its window), "rank" (the ranking server under load), "fx" (the jelly and the particle effects),
# or "all" (game and rank, the default).
# Further arguments go to the chosen benchmark ("game --quick", "soak --minutes 60", "rank --quick"). The window
# figures need a display; without one they run under a virtual screen. The ranking benchmark measures PostgreSQL
# too when BRANTOLEUM_TEST_PG names a database (scripts/postgres-for-tests.sh prints one). "same" checks that the
# precompiled game the launcher runs plays exactly as the plain build (bench/same-state.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
which=${1:-all}
[[ $# -gt 0 ]] && shift

game_bench() {
  # The game as the player's launcher runs it: precompiled, the benchmark and the game code in it alike; the
  # start-up figure starts the launcher's own build of the game.
  local game program
  game=$(bash scripts/publish-game.sh)
  program=$(bash scripts/publish-game.sh bench)
  export BRANTOLEUM_BENCH_GAME=$game
  local bench=(dotnet "$program" "$@")
  if [[ -z "${DISPLAY:-}" && -z "${WAYLAND_DISPLAY:-}" ]] && command -v xvfb-run >/dev/null; then
    xvfb-run -a -s "-screen 0 1280x1600x24" "${bench[@]}"
  else
    "${bench[@]}"
  fi
}

case "$which" in
  game) game_bench game "$@" ;;
  parts) game_bench parts "$@" ;;
  soak) game_bench soak "$@" ;;
  same) bash bench/same-state.sh "$@" ;;
  rank) dotnet run -c Release --project bench/RankBench -- "$@" ;;
  fx)
    fx=(dotnet run -c Release --project bench/FxBench -- "$@")
    if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x1600x24" "${fx[@]}"; else "${fx[@]}"; fi ;;
  all)
    game_bench game
    dotnet run -c Release --project bench/RankBench -- "$@" ;;
  *) echo "usage: bench/run.sh [game|parts|soak|same|rank|fx|all] [arguments of the benchmark]" >&2; exit 2 ;;
esac
