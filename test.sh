#!/usr/bin/env bash
# Installs what the tests need when missing, checks formatting, builds the player's package, runs
# every test project side by side (a line as each starts and as each ends, with its counts), and
# ends with a line "N passed, N failed" taken from the test results.
# ./test.sh --long also runs the long harnesses: 1,000 kills, every damaged copy, the fuzzer, the
# bot in the window against each hostile content server, and the two hour-long soaks
# (WOBBLE_SOAK_MINUTES and WOBBLE_FUZZ_SECONDS shorten them), and prints each harness's counts
# and the window runs' frame p99s.
set -uo pipefail
cd "$(dirname "$0")"

long=0
args=()
for arg in "$@"; do
  if [ "$arg" = "--long" ]; then long=1; else args+=("$arg"); fi
done

bash scripts/ensure-deps.sh --package || { echo "0 passed, 1 failed"; exit 1; }
# Window tests need a display: without one, the whole run goes on a virtual screen of its own.
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$@"
fi

log=$(mktemp)
counts=$(mktemp)
runs=$(mktemp -d)
long_dir=""
trap 'rm -rf "$log" "$counts" "$runs"' EXIT
export WOBBLE_HARNESS_COUNTS="$counts"

echo "building the game and its tests..."
if ! dotnet restore WobbleWalk.sln --nologo -v quiet >"$log" 2>&1; then
  cat "$log"; echo "0 passed, 1 failed"; exit 1
fi
if ! dotnet build WobbleWalk.sln -c Release --no-restore --nologo -v quiet >"$log" 2>&1; then
  grep -E "error|warning" "$log" | sort -u | head -50
  echo "0 passed, 1 failed"; exit 1
fi
format_failed=0
if ! dotnet format WobbleWalk.sln --verify-no-changes --no-restore -v quiet >"$log" 2>&1; then
  echo "dotnet format found files to fix:"; head -40 "$log"
  format_failed=1
fi

soak_pids=()
if [ "$long" -eq 1 ]; then
  export WOBBLE_LONG=1
  # Kept after the run: the soaks' logs and the fuzzer's findings.
  long_dir=$(mktemp -d -t wobble-long-XXXXXX)
  # The soaks take longest: they run beside everything else, each in a folder of its own.
  minutes=${WOBBLE_SOAK_MINUTES:-60}
  for mode in window headless; do
    bash scripts/soak.sh "$mode" "$minutes" "$long_dir/soak-$mode" >"$long_dir/soak-$mode.txt" 2>&1 &
    soak_pids+=($!)
  done
  echo "long run: soaks of $minutes min started; their files are in $long_dir"
fi

# The player's package first (its native build has folders of its own), so that its compile does not
# load the machine while the timing-sensitive harnesses run; then every test project side by side.
echo "building the player's package (native code)..."
archive=""
if ! archive=$(bash package.sh 2>"$runs/package.err"); then
  archive=""
fi
run_project() { # NAME PROJECT
  dotnet test "$2" -c Release --no-build --nologo "${args[@]}" >"$runs/$1.log" 2>&1
  echo $? >"$runs/$1.rc"
}
names=()
pids=()
for project in tests/*/*.Tests.csproj; do
  name=$(basename "$project" .csproj)
  names+=("$name")
  if [ "$name" = "Package.Tests" ] && [ -z "$archive" ]; then
    { cat "$runs/package.err"; echo "Failed!  - Failed:     1, Passed:     0, Skipped:     0, Total:     1 - package.sh"; } >"$runs/$name.log"
    echo 1 >"$runs/$name.rc"
    true &
  elif [ "$name" = "Package.Tests" ]; then
    WOBBLE_PACKAGE="$PWD/$archive" run_project "$name" "$project" &
  else
    run_project "$name" "$project" &
  fi
  echo "$name: started"
  pids+=($!)
done
reported=()
while [ ${#reported[@]} -lt ${#names[@]} ]; do
  wait -n "${pids[@]}" 2>/dev/null || true
  for name in "${names[@]}"; do
    if [ -f "$runs/$name.rc" ] && [[ " ${reported[*]} " != *" $name "* ]]; then
      reported+=("$name")
      summary=$(grep -hE "(Passed|Failed)! +- " "$runs/$name.log" | tail -1 | sed -E 's/^(Passed|Failed)! +- //; s/ - [^ ]+\.dll.*$//')
      echo "$name: ended ($(cat "$runs/$name.rc") exit) ${summary:-no test results}"
    fi
  done
done
status=0
for name in "${names[@]}"; do
  cat "$runs/$name.log" >>"$log"
  if [ "$(cat "$runs/$name.rc")" -ne 0 ]; then
    status=1
    echo "--- $name: what failed"
    grep -vE "^(Test run for|A total of|Passed!|\s*Skipped )" "$runs/$name.log" | head -150
  fi
done

long_failed=0
if [ "$long" -eq 1 ]; then
  WOBBLE_FUZZ_DIR="$long_dir/fuzz" bash scripts/fuzz.sh "${WOBBLE_FUZZ_SECONDS:-300}" >"$long_dir/fuzz.txt" 2>&1 || long_failed=$((long_failed + 1))
  for pid in "${soak_pids[@]}"; do
    wait "$pid" || long_failed=$((long_failed + 1))
  done
fi
if [ -s "$counts" ] || [ "$long" -eq 1 ]; then
  echo "harness counts:"
  # One line per harness: the damaged-files cases add up under one name.
  awk -F': ' '{ name = $1; sub(/ \(.*/, "", name); split($2, f, /, /);
         for (i in f) { split(f[i], kv, / /); sum[name, kv[1]] += kv[2] } names[name] = 1 }
       END { for (n in names) printf "  %s: tried %d, crashes %d, hangs %d, lost %d, escaped %d\n", n, sum[n, "tried"], sum[n, "crashes"], sum[n, "hangs"], sum[n, "lost"], sum[n, "escaped"] }' "$counts" | sort
  # The window-against-hostile-server harness's frame figures, one line per behaviour.
  grep -h "frame p99" "$counts" | sed -E 's/^[^(]*\(([^)]*)\).*\((frame p99[^)]*)\)$/    \1: \2/'
  if [ "$long" -eq 1 ]; then
    grep -h "^fuzz\|^  kept" "$long_dir/fuzz.txt" | sed 's/^/  /'
    cat "$long_dir"/soak-*.txt | sed 's/^/  /'
  fi
fi

passed=0; failed=0
while read -r f p; do
  passed=$((passed + p)); failed=$((failed + f))
done < <(sed -nE 's/.*Failed: *([0-9]+), Passed: *([0-9]+),.*/\1 \2/p' "$log")
failed=$((failed + format_failed + long_failed))
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
