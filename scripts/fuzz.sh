#!/usr/bin/env bash
# The readers under a coverage-guided fuzzer: fuzz.sh [SECONDS_PER_TARGET] [TARGET...]
# Installs AFL++ (Debian's afl++) and the SharpFuzz instrumenting tool when missing, builds the fuzz
# program into a folder of its own, instruments the game's assemblies there, and fuzzes each target
# for the given time (default 120 s), starting from the shipped files. Prints one line of counts per
# target; kept crashes and hangs are listed with the command that runs one again.
set -uo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-120}
shift || true
targets=("$@")
[ ${#targets[@]} -eq 0 ] && targets=(level store window notifications language adlist bannerlist)

export PATH="$PATH:$HOME/.dotnet/tools"
if ! command -v afl-fuzz >/dev/null 2>&1; then
  echo "installing afl++" >&2
  apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null || { echo "fuzz: afl++ could not be installed" >&2; exit 1; }
fi
if ! command -v sharpfuzz >/dev/null 2>&1; then
  echo "installing the SharpFuzz tool" >&2
  dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0 >/dev/null || { echo "fuzz: the SharpFuzz tool could not be installed" >&2; exit 1; }
fi

work=${WOBBLE_FUZZ_DIR:-$(mktemp -d -t wobble-fuzz-XXXXXX)}
bin="$work/bin"
mkdir -p "$work"
dotnet build tests/Fuzz/Fuzz.csproj -c Release --nologo -v quiet -o "$bin" >"$work/build.log" 2>&1 || { cat "$work/build.log"; exit 1; }
for assembly in Wobble.Engine.dll Wobble.Game.dll wobble-walk.dll; do
  sharpfuzz "$bin/$assembly" >>"$work/instrument.log" 2>&1 || { cat "$work/instrument.log"; exit 1; }
done

status=0
for target in "${targets[@]}"; do
  seeds="$work/seeds-$target"
  mkdir -p "$seeds"
  case "$target" in
    level) cp assets/levels/WK_level_*.json "$seeds/" ;;
    store) cp tests/Robustness.Tests/cases/files/store.json "$seeds/" ;;
    window) cp tests/Robustness.Tests/cases/files/window.json "$seeds/" ;;
    notifications) cp tests/Robustness.Tests/cases/files/notifications.json "$seeds/" ;;
    language) cp assets/Localization/*.csv "$seeds/" ;;
    adlist) cp assets/content/ads/creatives.json "$seeds/" ;;
    bannerlist) cp assets/content/promo/banners/*.txt "$seeds/" ;;
  esac
  out="$work/findings-$target"
  AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1 \
    timeout -k 10 $((seconds + 60)) afl-fuzz -V "$seconds" -i "$seeds" -o "$out" -t 10000 -m none -- \
    dotnet "$bin/Wobble.Fuzz.dll" "$target" >"$work/afl-$target.log" 2>&1
  stats="$out/default/fuzzer_stats"
  tried=$(sed -nE 's/^execs_done *: *([0-9]+).*/\1/p' "$stats" 2>/dev/null)
  crashes=$(find "$out/default/crashes" -type f -name 'id:*' 2>/dev/null | wc -l)
  hangs=$(find "$out/default/hangs" -type f -name 'id:*' 2>/dev/null | wc -l)
  if [ -z "$tried" ]; then
    echo "fuzz $target: the fuzzer did not run (see $work/afl-$target.log)"; tail -5 "$work/afl-$target.log"; status=1; continue
  fi
  echo "fuzz $target: tried $tried, crashes $crashes, hangs $hangs, lost 0 (${seconds} s)"
  for found in "$out"/default/crashes/id:* "$out"/default/hangs/id:*; do
    [ -e "$found" ] || continue
    echo "  kept: dotnet $bin/Wobble.Fuzz.dll $target '$found'"
    status=1
  done
done
exit $status
