#!/usr/bin/env bash
# Runs the speed benchmarks: builds in Release, runs every section under a virtual 1280x720 display
# (the drawing figures are for the software renderer), prints a table and writes bench/results/latest.json.
# Arguments go to the bench (--quick, --only game,draw,...; see --help). Set BENCH_OWN_DISPLAY=1 to use
# the current display instead of a virtual one.
set -euo pipefail
cd "$(dirname "$0")/.."
./tools/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Tallgrass -c Release -nologo -v q
dotnet build bench/Tallgrass.Bench -c Release -nologo -v q
bench=bench/Tallgrass.Bench/bin/Release/net10.0/Tallgrass.Bench.dll
if [ "${BENCH_OWN_DISPLAY:-0}" = 1 ] && [ -n "${DISPLAY:-}" ]; then
  exec dotnet "$bench" "$@"
fi
# A display number of its own, away from the low numbers that test runs on a shared machine pick.
exec xvfb-run -a -n $((200 + RANDOM % 700)) -s "-screen 0 2560x1440x24" dotnet "$bench" "$@"
