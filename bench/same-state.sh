#!/usr/bin/env bash
# Checks that the precompiled game the launcher runs (scripts/publish-game.sh) plays exactly as the plain build,
# whose game code the JIT compiles at run time, and as a run with every method JIT-compiled (the framework's too).
# For each start (the built-in player in Drop from a full box and from an empty one, and in Slide) every build
# plays the same seeded game; their end-state digests must be equal, and each build's recorded replay must verify,
# with the same digest, under the other builds.
# usage: bench/same-state.sh [--seconds N]   (game time of each play, default 300)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=300
[[ "${1:-}" == "--seconds" ]] && seconds=$2
seed=7

build() { local out; out=$(dotnet build "$1" -c Release -v quiet -nologo 2>&1) || { echo "$out" >&2; exit 1; }; }
build Brantoleum/Brantoleum.csproj
build bench/Brantoleum.Bench
plain=Brantoleum/bin/Release/net10.0/Brantoleum.dll
precompiled=$(bash scripts/publish-game.sh)
if [[ "$precompiled" == "$plain" ]]; then
  echo "same-state: no precompiled build on this machine; nothing to compare" >&2
  exit 2
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# build name -> how it is run
declare -A run=(
  [plain]="dotnet $plain"
  [precompiled]="dotnet $precompiled"
  [all-jit]="env DOTNET_ReadyToRun=0 dotnet $precompiled"
)
builds=(plain precompiled all-jit)
starts=(full empty slide)

play() { # start build
  local dir=$work/$1-$2 scene=gamePhysics
  mkdir -p "$dir"
  case $1 in
    full | empty) dotnet bench/Brantoleum.Bench/bin/Release/net10.0/Brantoleum.Bench.dll child board "$dir" "$seed" "$1" >/dev/null ;;
    slide) scene=gameCurling ;;
  esac
  ${run[$2]} --headless --autoplay "$seconds" --seed "$seed" --scene "$scene" --data-dir "$dir" 2>/dev/null \
    | grep -o 'state=[0-9a-f]*' >"$dir.state" || true
}

# Three processes at a time: the machine may be busy with other work.
throttle() { while (( $(jobs -rp | wc -l) >= 3 )); do wait -n || true; done; }
for s in "${starts[@]}"; do
  for b in "${builds[@]}"; do throttle; play "$s" "$b" & done
done
wait

verify() { # start from by
  local replay
  replay=$(ls "$work/$1-$2/replays/"* 2>/dev/null | head -1)
  [[ -n "$replay" ]] || { echo "no replay recorded" >"$work/$1-$2-by-$3"; return; }
  ${run[$3]} --verify "$replay" >"$work/$1-$2-by-$3" 2>/dev/null || true
}
for s in "${starts[@]}"; do
  for from in "${builds[@]}"; do
    for by in "${builds[@]}"; do [[ "$by" == "$from" ]] || { throttle; verify "$s" "$from" "$by" & }; done
  done
done
wait

fail=0
for s in "${starts[@]}"; do
  ref=$(cat "$work/$s-plain.state")
  [[ -n "$ref" ]] || { echo "$s: the plain build's play printed no state"; fail=1; continue; }
  line="$s: plain $ref"
  for b in precompiled all-jit; do
    got=$(cat "$work/$s-$b.state")
    if [[ "$got" == "$ref" ]]; then line+=", $b the same"; else line+=", $b DIFFERENT (${got:-none})"; fail=1; fi
  done
  echo "$line"
  for from in "${builds[@]}"; do
    for by in "${builds[@]}"; do
      [[ "$by" == "$from" ]] && continue
      out=$(cat "$work/$s-$from-by-$by")
      if [[ "$out" == *"matches=yes"* && "$out" == *"$ref "* ]]; then
        echo "  the replay $from recorded, verified by $by: matches, the same state"
      else
        echo "  the replay $from recorded, verified by $by: FAILED: $out"
        fail=1
      fi
    done
  done
done
if [[ $fail -eq 0 ]]; then echo "same-state: every build plays the same game"; else echo "same-state: the builds DIFFER"; fi
exit $fail
