#!/usr/bin/env bash
# Builds the game, the benchmarks and the reference programs (the libraries alone), then prints every
# figure beside its reference, measured in the same run, interleaved, repeated. Ends by itself.
# Usage: ./bench.sh [REPEATS] [--quick]
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh
for project in src/Desktop/Desktop.csproj bench/Benchmarks/Benchmarks.csproj bench/PhysicsAlone/PhysicsAlone.csproj \
    bench/WindowAlone/WindowAlone.csproj; do
  dotnet build "$project" -c Release --nologo -v quiet -clp:NoSummary >/dev/null
done
runner=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
exec timeout 3000 "${runner[@]}" bench/Benchmarks/bin/Release/net10.0/Benchmarks suite . "$@"
