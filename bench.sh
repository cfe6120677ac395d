#!/usr/bin/env bash
# Builds the game, the benchmarks and the reference programs (the libraries alone), then prints every
# figure beside its reference, measured in the same run, interleaved, repeated. Ends by itself.
# Usage: ./bench.sh [REPEATS] [--quick]
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh
# Everything precompiled, as ./run.sh builds the game, the references too: a ratio compares the work.
game=$(bash scripts/build-exe.sh src/Desktop/Desktop.csproj)
suite=$(bash scripts/build-exe.sh bench/Benchmarks/Benchmarks.csproj)
physics=$(bash scripts/build-exe.sh bench/PhysicsAlone/PhysicsAlone.csproj)
window=$(bash scripts/build-exe.sh bench/WindowAlone/WindowAlone.csproj)
runner=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  runner=(xvfb-run -a -s "-screen 0 1920x1080x24")
fi
export WOBBLE_GAME_EXE="$PWD/$game/wobble-walk" WOBBLE_PHYSICS_ALONE="$PWD/$physics/PhysicsAlone" \
  WOBBLE_WINDOW_ALONE="$PWD/$window/WindowAlone"
exec timeout 3000 "${runner[@]}" "$suite/Benchmarks" suite . "$@"
