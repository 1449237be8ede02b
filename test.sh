#!/usr/bin/env bash
# Runs every test project and prints one closing line "N passed, N failed, N skipped" summed over them all.
set -uo pipefail
cd "$(dirname "$0")"
dotnet build Korrins.slnx -c Debug -nologo -v quiet || exit 1
status=0
passed=0; failed=0; skipped=0
for proj in tests/*/*.csproj; do
  log=$(mktemp)
  dotnet test "$proj" --no-build -nologo --logger "console;verbosity=minimal" 2>&1 | tee "$log"
  [ "${PIPESTATUS[0]}" -eq 0 ] || status=1
  line=$(grep -E '(Passed|Failed)!' "$log" | tail -n 1)
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line"); f=$(sed -nE 's/.*Failed: *([0-9]+).*/\1/p' <<<"$line"); s=$(sed -nE 's/.*Skipped: *([0-9]+).*/\1/p' <<<"$line")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0}))
  rm -f "$log"
done
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
