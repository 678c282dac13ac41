#!/usr/bin/env bash
# Runs the benchmarks: "game" (the play field), "rank" (the ranking server under load), "fx" (jelly and
# particle effects; it opens a window, under xvfb-run when there is no display), or game and rank (default).
# Further arguments go to the chosen benchmark. The ranking benchmark measures PostgreSQL too when
# BRANTOLEUM_TEST_PG names a database (scripts/postgres-for-tests.sh prints one).
set -euo pipefail
cd "$(dirname "$0")/.."
which=${1:-all}
[[ $# -gt 0 ]] && shift
case "$which" in
  game) dotnet run -c Release --project bench/Brantoleum.Bench -- "$@" ;;
  rank) dotnet run -c Release --project bench/RankBench -- "$@" ;;
  fx)
    fx=(dotnet run -c Release --project bench/FxBench -- "$@")
    if [[ -z "${DISPLAY:-}" ]] && command -v xvfb-run >/dev/null 2>&1; then xvfb-run -a -s "-screen 0 1280x1600x24" "${fx[@]}"; else "${fx[@]}"; fi ;;
  all)
    dotnet run -c Release --project bench/Brantoleum.Bench
    dotnet run -c Release --project bench/RankBench -- "$@" ;;
  *) echo "usage: bench/run.sh [game|rank|fx|all] [arguments of the benchmark]" >&2; exit 2 ;;
esac
