#!/usr/bin/env bash
# Builds the game, the benchmarks and the reference programs (the libraries alone), then prints every
# figure beside its reference, measured in the same run, interleaved, repeated. Ends by itself.
# Usage: ./bench.sh [REPEATS] [--quick]
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh
# The game and this suite's own runs precompiled, as ./run.sh builds the game; the references plainly.
game=$(bash scripts/build-exe.sh src/Desktop/Desktop.csproj)
suite=$(bash scripts/build-exe.sh bench/Benchmarks/Benchmarks.csproj)
for project in bench/PhysicsAlone/PhysicsAlone.csproj bench/WindowAlone/WindowAlone.csproj; do
  dotnet build "$project" -c Release --nologo -v quiet -clp:NoSummary >/dev/null
done
runner=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
WOBBLE_GAME_EXE="$PWD/$game/wobble-walk" exec timeout 3000 "${runner[@]}" "$suite/Benchmarks" suite . "$@"
