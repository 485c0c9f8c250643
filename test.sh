#!/usr/bin/env bash
# Runs every test. Installs what a fresh machine lacks (Xvfb for the window tests, Mesa), restores, builds, tests.
set -euo pipefail
cd "$(dirname "$0")"
./tools/setup.sh --test
command -v dotnet >/dev/null 2>&1 || { echo "test.sh: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Tallgrass.sln -c Release -nologo -v q
log=$(mktemp) shown=$(mktemp)
# The window tests need a display; give them a virtual one of their own. Xvfb picks a free number itself
# (-displayfd), so test runs side by side never end up on one display that goes away with the other run.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$shown" 2>/dev/null &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; rm -f "$log" "$shown"' EXIT
for _ in $(seq 100); do [ -s "$shown" ] && break; sleep 0.1; done
[ -s "$shown" ] || { echo "test.sh: the virtual display did not start" >&2; exit 1; }
export DISPLAY=":$(head -n1 "$shown")"
# Failures print their messages.
set +e
dotnet test Tallgrass.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log"
code=${PIPESTATUS[0]}
set -e
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit "$code"
