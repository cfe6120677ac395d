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
# The player's build beside references built the same way: native code (needs clang; GNU time for
# the peak memory). Without them the native figures are left out.
if bash scripts/ensure-deps.sh --package && command -v /usr/bin/time >/dev/null 2>&1; then
  echo "compiling the game and the references to native code..." >&2
  native_game=$(bash scripts/build-exe.sh --native src/Desktop/Desktop.csproj)
  native_physics=$(bash scripts/build-exe.sh --native bench/PhysicsAlone/PhysicsAlone.csproj)
  native_window=$(bash scripts/build-exe.sh --native bench/WindowAlone/WindowAlone.csproj)
  export WOBBLE_NATIVE_GAME="$PWD/$native_game/wobble-walk" WOBBLE_NATIVE_PHYSICS_ALONE="$PWD/$native_physics/PhysicsAlone" \
    WOBBLE_NATIVE_WINDOW_ALONE="$PWD/$native_window/WindowAlone"
fi
exec timeout 3000 "${runner[@]}" "$suite/Benchmarks" suite . "$@"
