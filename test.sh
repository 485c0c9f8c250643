#!/usr/bin/env bash
# Runs every test. Installs what a fresh machine lacks (Xvfb for the window tests, Mesa), restores, builds, tests.
set -euo pipefail
cd "$(dirname "$0")"
./tools/setup.sh --test
command -v dotnet >/dev/null 2>&1 || { echo "test.sh: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build Tallgrass.sln -c Release -nologo -v q
log=$(mktemp) shown=$(mktemp) xerr=$(mktemp) xvfb=
trap '[ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -f "$log" "$shown" "$xerr"' EXIT
# The window tests need a display; give them a virtual one of their own. Test runs side by side (in sandboxes
# that share the abstract socket names but not /tmp) must never meet on one number: a run on another's display
# loses its windows when that run ends. So the number is drawn at random, the server listens on the abstract
# socket alone (a number taken there stops it at once, where a second socket would have kept it half up), and a
# number already taken is drawn again.
for _ in 1 2 3 4 5 6 7 8; do
  n=$((1000 + (RANDOM * 32768 + RANDOM) % 50000))
  : >"$shown"
  Xvfb ":$n" -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -nolisten unix 3>"$shown" 2>"$xerr" &
  xvfb=$!
  for _ in $(seq 100); do [ -s "$shown" ] || ! kill -0 "$xvfb" 2>/dev/null && break; sleep 0.1; done
  if [ -s "$shown" ] && ! grep -q "already running\|failed" "$xerr"; then break; fi
  kill "$xvfb" 2>/dev/null || true; wait "$xvfb" 2>/dev/null || true; xvfb=
done
[ -n "$xvfb" ] || { echo "test.sh: the virtual display did not start: $(tail -n1 "$xerr")" >&2; exit 1; }
export DISPLAY=":$n"
# Failures print their messages.
set +e
dotnet test Tallgrass.sln -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log"
code=${PIPESTATUS[0]}
set -e
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit "$code"
