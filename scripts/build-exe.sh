#!/usr/bin/env bash
# Builds an executable project of the solution in Release, precompiled for this machine (ReadyToRun),
# and prints the folder that holds it. Precompiled code spares the start-up most of its JIT work.
# Where the precompiler cannot be had (a machine without its package), a plain build stands in.
# Usage: scripts/build-exe.sh PROJECT.csproj
set -euo pipefail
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
