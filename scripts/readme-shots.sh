#!/usr/bin/env bash
# Takes the README's pictures from the game itself, in a real window (a virtual screen when there is
# no display): ./scripts/readme-shots.sh [OUT], OUT being docs/ unless given. Every run ends by itself.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs}
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# A fresh data folder each run, so the consent text asks first; every script agrees at 0.9 s.
# shot WIDTH HEIGHT LEVEL SECONDS SCRIPT: one run in a window of that size; the script's captures land in $work/png.
shot() {
  local width=$1 height=$2 level=$3 seconds=$4 script=$5
  local data
  data=$(mktemp -d -p "$work")
  printf '{"X":40,"Y":40,"Width":%d,"Height":%d,"Fullscreen":false}' "$width" "$height" >"$data/window.json"
  if ! ./run.sh --capture "$work/png" --data-dir "$data" --cache-dir "$data" --seed 7 --level "$level" \
      --seconds "$seconds" --input "$script" >"$data/run.log" 2>&1; then
    cat "$data/run.log" >&2
    exit 1
  fi
}

steps="press@2.2 release@2.5 press@3.0 release@3.3 press@3.8 release@4.1"

# Level 1: the start screen, a step, a long step that ends in a fall, and the lose screen.
shot 540 960 1 12.5 "click:GDPRAgreeButton@0.9 capture:start@1.2 click:StartButton@1.6 $steps press@4.6 capture:walk@4.8 \
  release@4.95 press@5.5 capture:fall@6.8 release@7.0 capture:lose@12.0"
# Each theme over its own world, the gaps ahead showing the drop: the meadow's narrow beams (level 4),
# the sunset's first hammers over the canyon (level 8), the ice's first geysers over the water (level 11);
# level 14 for crumbling platforms, a deadly hammer, lava and a geyser in one view.
shot 540 960 4 5 "click:GDPRAgreeButton@0.9 click:StartButton@1.4 $steps capture:meadow@4.4"
shot 540 960 8 5 "click:GDPRAgreeButton@0.9 click:StartButton@1.4 $steps capture:sunset@4.6"
shot 540 960 11 4 "click:GDPRAgreeButton@0.9 click:StartButton@1.4 press@2.2 release@2.5 press@3.0 release@3.3 capture:ice@3.7"
shot 540 960 14 5 "click:GDPRAgreeButton@0.9 click:StartButton@1.4 $steps capture:hazard@4.6"
# A landscape window: the interface keeps its size in a centred column; then the second settings page.
shot 1280 720 1 4 "click:GDPRAgreeButton@0.9 capture:landscape@1.2 click:SettingsButton@1.6 click:MoreButton@2.6 capture:settings@3.6"

# Times and the ghost: the bot finishes level 1 headless, and that run is the best one its ghost replays.
runs=$(mktemp -d -p "$work")
./run.sh --headless --autoplay --level 1 --seed 7 --data-dir "$runs" --cache-dir "$runs" >"$runs/run.log" 2>&1 || { cat "$runs/run.log" >&2; exit 1; }
fresh=$(mktemp -d -p "$work")
cp "$runs/store.json" "$fresh/"
runshot() {
  local data=$1 seconds=$2 script=$3
  if ! ./run.sh --capture "$work/png" --data-dir "$data" --cache-dir "$data" --seed 7 --level 1 --autoplay \
      --seconds "$seconds" --input "$script" >"$data/window.log" 2>&1; then
    cat "$data/window.log" >&2
    exit 1
  fi
}
# The ghost beside the figure, then the split at the first checkpoint (the bot reaches it at about 27 s).
runshot "$runs" 28 "capture:ghost@20 capture:split@27.4"
# The first finish of a level is a new best time.
runshot "$fresh" 61.5 "capture:besttime@60.95"
if ! ./run.sh --capture "$work/png" --data-dir "$runs" --cache-dir "$runs" --level 2 --seconds 4 \
    --input "click:RecordsButton@2 capture:records@3.3" >"$runs/records.log" 2>&1; then
  cat "$runs/records.log" >&2
  exit 1
fi

# A frame of a saved clip: the lose screen's "Save clip" after the long step's fall, then the frame of
# the collapse in slow motion (the clip ends 1.2 s of play after the fall, at a quarter of the speed).
clip=$(mktemp -d -p "$work")
printf '{"X":40,"Y":40,"Width":540,"Height":960,"Fullscreen":false}' >"$clip/window.json"
if ! ./run.sh --capture "$work/png" --data-dir "$clip" --cache-dir "$clip" --seed 7 --level 1 --seconds 40 \
    --input "click:GDPRAgreeButton@0.9 click:StartButton@1.6 $steps press@4.6 release@4.95 press@5.5 release@7.0 \
    click:SaveClipButton@12.3" >"$clip/run.log" 2>&1; then
  cat "$clip/run.log" >&2
  exit 1
fi
video=$(find "$clip/clips" -name '*.webm' | head -n 1)
if [ -z "$video" ] || ! ffmpeg -loglevel error -y -sseof -4.0 -i "$video" -frames:v 1 "$work/png/clip-frame.png"; then
  echo "readme-shots: no clip was saved; the game's log:" >&2
  grep -h "Clips:" "$clip/log.txt" >&2 || true
  exit 1
fi

# The level editor on level 3 (nothing is saved: the scripts never press Ctrl+S): a moving platform
# picked, with its fields in the panel; then the same platform shortened by eight presses of its
# length's minus, so that the gaps either side break a rule, shown on the entry it names.
editor() {
  local seconds=$1 script=$2
  local data
  data=$(mktemp -d -p "$work")
  if ! ./run.sh --edit 3 --capture "$work/png" --data-dir "$data" --cache-dir "$data" --seconds "$seconds" \
      --input "$script" >"$data/run.log" 2>&1; then
    cat "$data/run.log" >&2
    exit 1
  fi
}
editor 2 "down:270,330@1 up:270,330@1.1 capture:editor@1.5"
shorter=""
for i in 1 2 3 4 5 6 7 8; do
  shorter="$shorter down:217,718@1.$i up:217,718@1.${i}5"
done
editor 2.5 "down:270,330@0.8 up:270,330@0.9 $shorter capture:editor-rule@2.2"
# Your levels, with the Edit and New buttons: a copy of a shipped level, New's starting level and a broken file.
own=$(mktemp -d -p "$work")
mkdir -p "$own/levels"
cp assets/levels/WK_level_08.json "$own/levels/canyon hammers.json"
sed -n '/STARTER = """/,/""";/p' src/Game/core/Levels/Own/UserLevels.cs | sed '1d;$d' >"$own/levels/first try.json"
printf '{ "ambientCount": 0, "spawn": [0, 0, 0] }\n' >"$own/levels/half done.json"
if ! ./run.sh --capture "$work/png" --data-dir "$own" --cache-dir "$own" --seed 7 --level 1 --seconds 3.5 \
    --input "click:GDPRAgreeButton@0.9 click:UserLevelsButton@1.6 capture:yourlevels@3.2" >"$own/run.log" 2>&1; then
  cat "$own/run.log" >&2
  exit 1
fi

for name in start walk fall lose meadow sunset ice hazard landscape settings ghost split besttime records clip-frame editor editor-rule yourlevels; do
  if [ ! -s "$work/png/$name.png" ]; then
    echo "readme-shots: the game wrote no $name.png" >&2
    exit 1
  fi
  cp "$work/png/$name.png" "$out/$name.png"
done
echo "readme-shots: wrote $(ls "$out"/*.png | wc -l) pictures to $out"
