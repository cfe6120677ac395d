#!/usr/bin/env bash
# Builds the player's package, dist/wobble-walk-VERSION-linux-ARCH.tar.gz: the game compiled to
# native code (no .NET needed to play), its native libraries and assets, a desktop entry, the icons,
# the AppStream metainfo, the licences and install.sh / uninstall.sh. Prints the archive's path.
# The native build has folders of its own (dist/.build), so it never touches ./run.sh's or the tests'.
# WOBBLE_SCREENSHOTS_URL: where the metainfo's screenshots are served (the README's pictures, docs/*.png).
set -euo pipefail
cd "$(dirname "$0")"
bash scripts/ensure-deps.sh --package

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
case "$(uname -m)" in
  x86_64) rid=linux-x64; arch=x64 ;;
  aarch64 | arm64) rid=linux-arm64; arch=arm64 ;;
  *) echo "package.sh: no native build for $(uname -m)" >&2; exit 1 ;;
esac
id=com.zellhb.wobblewalk
name=wobble-walk-$version-linux-$arch
homepage=https://wobblegames.example/wobble-walk/
shots=${WOBBLE_SCREENSHOTS_URL:-${homepage}screenshots/}
build=dist/.build
stage=$build/$name
log=$(mktemp)
trap 'rm -f "$log"' EXIT

echo "package.sh: compiling the game to native code (a few minutes the first time)..." >&2
rm -rf "$build/publish"
if ! dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" -p:Native=true -p:UseArtifactsOutput=true \
    -p:ArtifactsPath="$PWD/$build/artifacts" -o "$build/publish" --nologo -v quiet -clp:NoSummary >"$log" 2>&1; then
  grep -E "error|warning" "$log" | sort -u >&2 || cat "$log" >&2
  exit 1
fi

rm -rf "$stage"
mkdir -p "$stage/bin" "$stage/share/applications" "$stage/share/metainfo" "$stage/licenses"
# The executable, the window library and the assets; debugging files stay out.
cp "$build/publish/wobble-walk" "$stage/bin/"
cp "$build/publish"/*.so "$stage/bin/"
cp -r "$build/publish/assets" "$stage/bin/"
for size in 16 24 32 48 64 128 256 512; do
  mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
  cp "assets/icons/wobble-walk-$size.png" "$stage/share/icons/hicolor/${size}x${size}/apps/$id.png"
done
cp "packaging/$id.desktop" "$stage/share/applications/"

screenshots=""
first=1
while IFS='|' read -r file caption; do
  [ -f "docs/$file" ] || { echo "package.sh: the README's picture docs/$file is missing" >&2; exit 1; }
  if [ "$first" -eq 1 ]; then kind=' type="default"'; first=0; else kind=""; fi
  screenshots+="    <screenshot$kind>\n      <caption>$caption</caption>\n      <image>$shots$file</image>\n    </screenshot>\n"
done <<'LIST'
start.png|The start screen
walk.png|A step onto the next platform
fall.png|A long step ends in a fall
hazard.png|Hammers, lava and a geyser
sunset.png|The sunset theme
ice.png|The ice theme
landscape.png|A landscape window
LIST
date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
sed -e "s|@VERSION@|$version|" -e "s|@DATE@|$date|" -e "s|@HOMEPAGE@|$homepage|" \
  -e "s|@SCREENSHOTS@|${screenshots%\\n}|" "packaging/$id.metainfo.xml" >"$stage/share/metainfo/$id.metainfo.xml"

cp LICENSE "$stage/"
cp packaging/THIRD-PARTY-NOTICES.md "$stage/licenses/"
# The libraries compiled into the executable bring their notices from their packages.
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}
pinned() { sed -n "s:.*Include=\"$1\" Version=\"\([^\"]*\)\".*:\1:p" Directory.Packages.props; }
cp "$packages/jitter2/$(pinned Jitter2)/LICENSE" "$stage/licenses/Jitter2.LICENSE.txt"
cp "$packages/runtime.$rid.microsoft.dotnet.ilcompiler/$(pinned Microsoft.DotNet.ILCompiler)/THIRD-PARTY-NOTICES.TXT" \
  "$stage/licenses/dotnet-runtime.THIRD-PARTY-NOTICES.txt"
cp README.md "$stage/"
echo "$version" >"$stage/VERSION"
cp packaging/install.sh packaging/uninstall.sh "$stage/"
chmod 755 "$stage/install.sh" "$stage/uninstall.sh" "$stage/bin/wobble-walk"

archive=dist/$name.tar.gz
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$(git log -1 --format=%ct 2>/dev/null || date +%s)" \
  -C "$build" -czf "$archive" "$name"
echo "$archive"
