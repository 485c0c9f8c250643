#!/usr/bin/env bash
# Runs every test. Installs what a fresh machine lacks (Xvfb for the window tests, Mesa), restores, builds, tests.
set -euo pipefail
cd "$(dirname "$0")"
./tools/setup.sh --test
command -v dotnet >/dev/null 2>&1 || { echo "test.sh: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Tallgrass.sln -c Release -nologo -v q
log=$(mktemp)
trap 'rm -f "$log"' EXIT
# The window tests need a display; give them a virtual one. Failures print their messages.
set +e
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Tallgrass.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log"
code=${PIPESTATUS[0]}
set -e
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit "$code"
