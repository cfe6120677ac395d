#!/bin/sh
# Installs Wobble Walk for you alone, by the XDG rules, with no root needed:
#   the game            $XDG_DATA_HOME/wobble-walk/        (~/.local/share/wobble-walk)
#   the command         ~/.local/bin/wobble-walk           (a link to the game)
#   the menu entry      $XDG_DATA_HOME/applications/
#   the icons           $XDG_DATA_HOME/icons/hicolor/
#   the metainfo        $XDG_DATA_HOME/metainfo/
# Every file and folder it adds is listed in $XDG_DATA_HOME/wobble-walk/installed-files, which
# uninstall.sh reads to remove exactly those. Installing again replaces the old install first; your
# progress and settings (in "$XDG_DATA_HOME/Wobble Walk") are never touched.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
id=com.zellhb.wobblewalk
data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
bin=$HOME/.local/bin
game=$data/wobble-walk

if [ ! -x "$here/bin/wobble-walk" ]; then
  echo "install.sh: run me from the unpacked package (bin/wobble-walk is missing)" >&2
  exit 1
fi
if [ -e "$bin/wobble-walk" ] && [ ! -L "$bin/wobble-walk" ]; then
  echo "install.sh: $bin/wobble-walk exists and is not this game's link; move it away first" >&2
  exit 1
fi
if [ -f "$game/installed-files" ]; then
  echo "replacing the installed Wobble Walk"
  sh "$here/uninstall.sh" --quiet
fi

list=$(mktemp)
trap 'rm -f "$list"' EXIT
# A folder is listed only when this install made it, so that uninstall leaves the others.
folder() {
  if [ ! -d "$1" ]; then
    folder "$(dirname "$1")"
    mkdir "$1"
    echo "dir $1" >>"$list"
  fi
}
put() { # SOURCE TARGET MODE
  folder "$(dirname "$2")"
  cp "$1" "$2"
  chmod "$3" "$2"
  echo "file $2" >>"$list"
}

(cd "$here/bin" && find . -type f) | sort | while IFS= read -r f; do
  mode=644
  [ -x "$here/bin/$f" ] && mode=755
  put "$here/bin/$f" "$game/${f#./}" "$mode"
done
put "$here/uninstall.sh" "$game/uninstall.sh" 755
put "$here/LICENSE" "$game/LICENSE" 644
put "$here/README.md" "$game/README.md" 644
for f in "$here"/licenses/*; do put "$f" "$game/licenses/$(basename "$f")" 644; done

# The menu entry starts the game by its full path: ~/.local/bin is not on every session's PATH.
folder "$data/applications"
# Quoted for the entry's rules (a backslash before " ` $ and \, each backslash then doubled), then for sed.
exec_path=$(printf '%s' "$game/wobble-walk" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/[\\&|]/\\&/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/share/applications/$id.desktop" >"$data/applications/$id.desktop"
echo "file $data/applications/$id.desktop" >>"$list"
for icon in "$here"/share/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  put "$icon" "$data/icons/hicolor/$size/apps/$id.png" 644
done
put "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml" 644

folder "$bin"
ln -s "$game/wobble-walk" "$bin/wobble-walk"
echo "file $bin/wobble-walk" >>"$list"

# Files first, then folders, each inside its parent's line: removed in this order, every folder is
# empty of this install's files when its turn comes.
{
  grep '^file ' "$list"
  grep '^dir ' "$list" | sort -r
} >"$game/installed-files"
echo "installed Wobble Walk $(cat "$here/VERSION" 2>/dev/null || true) in $game"
case ":$PATH:" in
  *":$bin:"*) echo "start it from the menu, or type: wobble-walk" ;;
  *) echo "start it from the menu, or type: $bin/wobble-walk ($bin is not on your PATH)" ;;
esac
