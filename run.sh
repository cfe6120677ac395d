#!/usr/bin/env bash
# Builds the game when needed and starts it; every argument goes on to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"

headless=0
for arg in "$@"; do
  # The level check plays headless too.
  case "$arg" in --headless | --check-levels) headless=1 ;; esac
done
if [ "$headless" -eq 0 ]; then
  bash scripts/ensure-deps.sh
fi

folder=$(bash scripts/build-exe.sh src/Desktop/Desktop.csproj)
exe=$folder/wobble-walk

# Without a display (a server, CI) the window opens on a virtual screen.
if [ "$headless" -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" "$@"
fi
exec "$exe" "$@"
