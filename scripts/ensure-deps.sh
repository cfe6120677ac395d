#!/usr/bin/env bash
# Installs the system packages the game and its tests need, when they are missing (Debian/Ubuntu),
# and names them before it does.
# Usage: scripts/ensure-deps.sh [--package]   (--package adds what the native build and its check need)
set -euo pipefail
package=0
[ "${1:-}" = "--package" ] && package=1

need=()
have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
have_lib 'libGL.so.1' || need+=(libgl1)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || \
  ls /usr/lib/*/dri/*swrast* >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
have_lib 'libX11.so.6' || need+=(libx11-6)
have_lib 'libXrandr.so.2' || need+=(libxrandr2)
have_lib 'libXi.so.6' || need+=(libxi6)
have_lib 'libXcursor.so.1' || need+=(libxcursor1)
have_lib 'libXinerama.so.1' || need+=(libxinerama1)
have_lib 'libX11-xcb.so.1' || need+=(libx11-xcb1)
# The cross-promotion's video player decodes through ffmpeg (the game falls back to a picture without it).
{ command -v ffmpeg >/dev/null 2>&1 && command -v ffprobe >/dev/null 2>&1; } || need+=(ffmpeg)
if [ "$package" -eq 1 ]; then
  # The native compiler links with clang; the package's check validates its desktop entry and metainfo.
  command -v clang >/dev/null 2>&1 || need+=(clang)
  [ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
  command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
  command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
fi

if [ ${#need[@]} -eq 0 ]; then
  exit 0
fi
if ! command -v apt-get >/dev/null 2>&1; then
  echo "missing system packages: ${need[*]} (install them with your package manager)" >&2
  exit 1
fi
sudo_cmd=()
if [ "$(id -u)" -ne 0 ]; then
  sudo_cmd=(sudo)
fi
echo "installing Debian packages: ${need[*]}" >&2
"${sudo_cmd[@]}" apt-get update -qq >/dev/null
DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
