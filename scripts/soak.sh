#!/usr/bin/env bash
# A long watched run of the built game: soak.sh window|headless MINUTES OUTDIR [GAME]
# The bot plays level after level, falling now and then; the game logs its memory, errors and file
# sizes each minute and ends itself after MINUTES. Prints one line of counts and ends non-zero when
# an exception was logged, memory at the end is more than 10 % above memory at five minutes, or a
# file in the data folder without a size limit grew between the two.
set -uo pipefail
mode=$1; minutes=$2; out=$3
game=${4:-"$(cd "$(dirname "$0")/.." && pwd)/src/Desktop/bin/Release/net10.0/wobble-walk"}
mkdir -p "$out/data" "$out/cache"
args=(--soak "$minutes" --seed 7 --data-dir "$out/data" --cache-dir "$out/cache")
runner=()
if [ "$mode" = headless ]; then
  args=(--headless "${args[@]}")
elif [ -z "${DISPLAY:-}" ]; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
# Ten minutes of grace past the planned end before the run counts as hung.
limit=$(awk -v m="$minutes" 'BEGIN { printf "%d", m * 60 + 600 }')
timeout -k 10 "$limit" "${runner[@]}" "$game" "${args[@]}" >"$out/stdout.txt" 2>"$out/stderr.txt"
code=$?
hangs=0; crashes=0
[ "$code" -eq 124 ] || [ "$code" -eq 137 ] && hangs=1
[ "$hangs" -eq 0 ] && [ "$code" -ne 0 ] && crashes=1
summary=$(grep -h "Soak done:" "$out/stderr.txt" | tail -1)
[ -z "$summary" ] && [ "$hangs" -eq 0 ] && crashes=1
exceptions=$(sed -nE 's/.*exceptions ([0-9]+).*/\1/p' <<<"$summary")
growth=$(sed -nE 's/.*\(([-+][0-9.]+) %\).*/\1/p' <<<"$summary")
growing=$(sed -nE 's/.*growing files: (.*)$/\1/p' <<<"$summary")
# The run's own log (replaced at every start) grows with what it logs, and the analytics file grows
# up to its limit and then rolls over; every other file of the data folder must not grow.
# A file that changes by a few bytes (the store when a count gains a digit) is not growing: only
# more than 1 KiB counts.
data_growing=$(tr ',' '\n' <<<"$growing" | grep "data/" | grep -v "data/analytics.jsonl" |
  awk '{ split($2, s, "->"); if (s[2] - s[1] > 1024) n++ } END { print n + 0 }')
lost=0
# Judged on the two figures, not the rounded percentage: +10.04 % prints as +10.0 %.
start_mib=$(sed -nE 's/.*memory at 5 min ([0-9.]+) MiB.*/\1/p' <<<"$summary")
end_mib=$(sed -nE 's/.*at the end ([0-9.]+) MiB.*/\1/p' <<<"$summary")
if [ -n "$start_mib" ] && [ -n "$end_mib" ]; then
  awk -v a="$start_mib" -v b="$end_mib" 'BEGIN { exit !(b > a * 1.10) }' && lost=1
else
  awk -v g="${growth:-0}" 'BEGIN { exit !(g > 10) }' && lost=1
fi
[ "${exceptions:-0}" -gt 0 ] && crashes=$((crashes + exceptions))
[ "$data_growing" -gt 0 ] && lost=$((lost + data_growing))
echo "soak $mode: tried 1, crashes $crashes, hangs $hangs, lost $lost ($summary)"
[ "$crashes" -eq 0 ] && [ "$hangs" -eq 0 ] && [ "$lost" -eq 0 ]
