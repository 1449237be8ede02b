#!/usr/bin/env bash
# Builds everything and runs every test project; the last line is "N passed, N failed, N skipped" summed over all
# of them. Exits non-zero when the build or any test fails.
set -uo pipefail
cd "$(dirname "$0")"

# A private sound server with a null sink, so the sound tests can record what the game plays.
source tests/audio-env.sh
trap korrins_audio_env_stop EXIT

if ! dotnet build Korrins.slnx -c Debug -nologo -v quiet; then
  echo "The build failed (counted as one failure)."
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi

# The projects run side by side (the window tests spend most of their time waiting on the game), each into a log
# of its own; the logs are printed in order once all have ended.
logs=$(mktemp -d)
trap 'korrins_audio_env_stop; rm -rf "$logs"' EXIT
projects=(tests/*/*.csproj)
pids=()
for i in "${!projects[@]}"; do
  ( dotnet test "${projects[$i]}" --no-build -nologo --logger "console;verbosity=minimal" >"$logs/$i.log" 2>&1; echo $? >"$logs/$i.rc" ) &
  pids+=($!)
done
wait "${pids[@]}"

status=0
passed=0; failed=0; skipped=0
for i in "${!projects[@]}"; do
  log="$logs/$i.log"
  cat "$log"
  rc=$(cat "$logs/$i.rc" 2>/dev/null || echo 1)
  line=$(grep -E '(Passed|Failed)!' "$log" | tail -n 1)
  p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
  f=$(sed -nE 's/.*Failed: *([0-9]+).*/\1/p' <<<"$line")
  s=$(sed -nE 's/.*Skipped: *([0-9]+).*/\1/p' <<<"$line")
  if [ "$rc" -ne 0 ]; then
    status=1
    # A test host that crashed prints no summary: count the project as one failure.
    [ "${f:-0}" -gt 0 ] || f=1
  fi
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0})); skipped=$((skipped + ${s:-0}))
done
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
