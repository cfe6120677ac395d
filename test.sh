#!/usr/bin/env bash
# Installs what the tests need when missing, checks formatting, runs every test, and ends with
# a line "N passed, N failed" taken from the test results.
set -uo pipefail
cd "$(dirname "$0")"

bash scripts/ensure-deps.sh || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
trap 'rm -f "$log"' EXIT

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

# Window tests need a display; give them a virtual one.
runner=()
if [ -z "${DISPLAY:-}" ]; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
"${runner[@]}" dotnet test WobbleWalk.sln -c Release --no-build --nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

passed=0; failed=0
while read -r f p; do
  passed=$((passed + p)); failed=$((failed + f))
done < <(sed -nE 's/.*Failed: *([0-9]+), Passed: *([0-9]+),.*/\1 \2/p' "$log")
failed=$((failed + format_failed))
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
