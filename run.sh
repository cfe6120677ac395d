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

exe=src/Desktop/bin/Release/net10.0/wobble-walk
build_log=$(mktemp)
dotnet build src/Desktop/Desktop.csproj -c Release --nologo -v quiet -clp:NoSummary -p:WarningLevel=0 >"$build_log" 2>&1 || {
  cat "$build_log" >&2
  rm -f "$build_log"
  exit 1
}
rm -f "$build_log"

# Without a display (a server, CI) the window opens on a virtual screen.
if [ "$headless" -eq 0 ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" "$@"
fi
exec "$exe" "$@"
