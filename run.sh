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

# Without a display (a server, CI) the window opens on a virtual screen. The screen runs in a session
# of its own and goes once the game has ended: Ctrl+C in the terminal, or a signal to this script's
# process (which the game takes over), reaches the game alone, which quits through its normal path
# while the screen is still there.
if [ "$headless" -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  number=$(mktemp)
  setsid bash -c '
    Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$1" </dev/null >/dev/null 2>&1 &
    screen=$!
    while kill -0 "$2" 2>/dev/null && kill -0 "$screen" 2>/dev/null; do sleep 0.5; done
    kill "$screen" 2>/dev/null
    rm -f "$1"' run.sh "$number" "$$" </dev/null >/dev/null 2>&1 &
  for _ in $(seq 100); do
    [ -s "$number" ] && break
    sleep 0.1
  done
  if [ ! -s "$number" ]; then
    echo "run.sh: the virtual screen (Xvfb) did not start" >&2
    exit 1
  fi
  DISPLAY=":$(head -n 1 "$number")"
  export DISPLAY
fi
exec "$exe" "$@"
