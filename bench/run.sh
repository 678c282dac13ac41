#!/usr/bin/env bash
# Runs the benchmarks: "game" (the play field), "rank" (the ranking server under load), or both (default).
# Further arguments go to the chosen benchmark. The ranking benchmark measures PostgreSQL too when
# BRANTOLEUM_TEST_PG names a database (scripts/postgres-for-tests.sh prints one).
set -euo pipefail
cd "$(dirname "$0")/.."
which=${1:-all}
[[ $# -gt 0 ]] && shift
case "$which" in
  game) dotnet run -c Release --project bench/Brantoleum.Bench -- "$@" ;;
  rank) dotnet run -c Release --project bench/RankBench -- "$@" ;;
  all)
    dotnet run -c Release --project bench/Brantoleum.Bench
    dotnet run -c Release --project bench/RankBench -- "$@" ;;
  *) echo "usage: bench/run.sh [game|rank|all] [arguments of the benchmark]" >&2; exit 2 ;;
esac
