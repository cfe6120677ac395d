#!/bin/sh
# Removes Wobble Walk as install.sh put it there: exactly the files and folders in its list
# ($XDG_DATA_HOME/wobble-walk/installed-files), and the reminders the game handed to your systemd.
# Your progress, settings and log stay unless you ask:
#   uninstall.sh --purge   also removes "$XDG_DATA_HOME/Wobble Walk" and "$XDG_CACHE_HOME/Wobble Walk"
set -eu

purge=0
quiet=0
for arg in "$@"; do
  case "$arg" in
    --purge) purge=1 ;;
    --quiet) quiet=1 ;;
    *) echo "usage: uninstall.sh [--purge]" >&2; exit 2 ;;
  esac
done
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
cache=${XDG_CACHE_HOME:-}
case "$cache" in /*) ;; *) cache=$HOME/.cache ;; esac
game=$data/wobble-walk
list=$game/installed-files

if [ -f "$list" ]; then
  lines=$(cat "$list")
  rm -f "$list"
  printf '%s\n' "$lines" | while IFS= read -r line; do
    path=${line#* }
    case "$line" in
      "file "*)
        # Only what is still the install's kind of thing: a folder put in a file's place is left alone.
        if [ -L "$path" ] || [ -f "$path" ]; then rm -f "$path"; fi ;;
      "dir "*)
        # Emptied of the install's files; a folder that holds anything else stays.
        rmdir "$path" 2>/dev/null || true ;;
    esac
  done
  # The game's reminders run as transient timers of the user's systemd.
  if command -v systemctl >/dev/null 2>&1; then
    systemctl --user stop 'wobble-walk-reminder-*.timer' >/dev/null 2>&1 || true
  fi
  [ "$quiet" -eq 1 ] || echo "removed Wobble Walk from $game"
elif [ "$purge" -eq 0 ]; then
  echo "uninstall.sh: Wobble Walk is not installed here ($list is missing)" >&2
  exit 1
fi
if [ "$purge" -eq 1 ]; then
  rm -rf "$data/Wobble Walk" "$cache/Wobble Walk"
  [ "$quiet" -eq 1 ] || echo "removed your progress, settings and log"
else
  [ "$quiet" -eq 1 ] || [ ! -d "$data/Wobble Walk" ] || echo "your progress and settings stay in $data/Wobble Walk (uninstall.sh --purge removes them)"
fi
