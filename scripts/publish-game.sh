#!/usr/bin/env bash
# Prints the path of the game's program as the player runs it: the game published with its assemblies
# precompiled (ReadyToRun, framework-dependent) into out/game, which reaches its first frame about a fifth sooner
# than the plain build. Published again only when a source it is built from changed since the last publish. Where
# the precompiled publish cannot be made (no compiler package for this machine's processor), the plain Release
# build. Progress lines go to stderr; stdout holds only the path.
# usage: scripts/publish-game.sh [bench]   (bench: the benchmark program, built the same way, into out/bench)
set -euo pipefail
cd "$(dirname "$0")/.."

if [[ "${1:-}" == "bench" ]]; then
  name=Brantoleum.Bench project=bench/Brantoleum.Bench/Brantoleum.Bench.csproj out=out/bench dirs=(bench/Brantoleum.Bench)
else
  name=Brantoleum project=Brantoleum/Brantoleum.csproj out=out/game dirs=()
fi
plain=$(dirname "$project")/bin/Release/net10.0/$name.dll
stamp=$out/.sources
log=$out-publish.log

# Everything the program is built from: its projects' files (not their build output), the settings at the top of
# the tree and this script's own publish options.
sources_digest() {
  {
    find Brantoleum platform protocol server "${dirs[@]}" \( -name bin -o -name obj \) -prune -o -type f -print0
    find . -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '.editorconfig' -o -name 'global.json' -o -iname 'nuget.config' \) -print0
    printf '%s\0' scripts/publish-game.sh
  } | LC_ALL=C sort -z | xargs -0 sha256sum | sha256sum | cut -d' ' -f1
}

case "$(uname -m)" in
  x86_64 | amd64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac

digest=$(sources_digest)
if [[ -f $out/$name.dll && -f $stamp && "$(cat "$stamp")" == "$digest" ]]; then
  echo "$out/$name.dll"
  exit 0
fi

if [[ -n $rid ]]; then
  echo "play: building $name (precompiled, $rid)" >&2
  rm -rf "$out"
  mkdir -p out
  if dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
       -o "$out" -v quiet -nologo >"$log" 2>&1; then
    echo "$digest" >"$stamp"
    echo "$out/$name.dll"
    exit 0
  fi
  echo "play: the precompiled build failed (see $log); using the plain build" >&2
  rm -rf "$out"
fi
dotnet build "$project" -c Release -v quiet -nologo >&2
echo "$plain"
