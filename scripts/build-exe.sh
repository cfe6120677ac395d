#!/usr/bin/env bash
# Builds an executable project of the solution in Release, precompiled for this machine (ReadyToRun),
# and prints the folder that holds it. Precompiled code spares the start-up most of its JIT work.
# Where the precompiler cannot be had (a machine without its package), a plain build stands in.
# With --native it compiles the project to native code instead (as the player's package is), in
# folders of its own under dist/.build, so the precompiled build beside it stays as it is.
# Usage: scripts/build-exe.sh [--native] PROJECT.csproj
set -euo pipefail
native=0
if [ "$1" = "--native" ]; then native=1; shift; fi
project=$1
dir=$(dirname "$project")
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) rid="" ;;
esac
if [ ! -d "$dir/bin/Release" ]; then
  echo "building $(basename "$project" .csproj) for the first time (a minute or so)..." >&2
fi
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if [ "$native" -eq 1 ]; then
  out=dist/.build/native/$(basename "$project" .csproj)
  if ! dotnet publish "$project" -c Release -r "$rid" -p:Native=true -p:UseArtifactsOutput=true \
      -p:ArtifactsPath="$PWD/dist/.build/artifacts" -o "$out" --nologo -v quiet -clp:NoSummary >"$log" 2>&1; then
    grep -E "error|warning" "$log" | sort -u >&2 || cat "$log" >&2
    exit 1
  fi
  echo "$out"
  exit 0
fi
quiet=(--nologo -v quiet -clp:NoSummary -p:WarningLevel=0)
if [ -n "$rid" ] && dotnet publish "$project" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    "${quiet[@]}" >"$log" 2>&1; then
  echo "$dir/bin/Release/net10.0/$rid/publish"
  exit 0
fi
if grep -q ' error CS' "$log"; then
  cat "$log" >&2
  exit 1
fi
if ! dotnet build "$project" -c Release "${quiet[@]}" >"$log" 2>&1; then
  cat "$log" >&2
  exit 1
fi
echo "$dir/bin/Release/net10.0"
