#!/usr/bin/env bash
# Plays the game. Installs what a fresh machine lacks, builds, starts. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
./tools/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
# The build speaks only when it fails: the game's own output (--help, errors) comes first.
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if ! dotnet build src/Tallgrass -c Release -nologo -v q >"$log" 2>&1; then
  cat "$log" >&2
  echo "play.sh: the build failed (above)" >&2
  exit 1
fi
game=(dotnet src/Tallgrass/bin/Release/net10.0/Tallgrass.dll)
needs_window=1
for a in "$@"; do
  case "$a" in --help|-h|-\?|--headless) needs_window=0 ;; esac
done
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [ "$needs_window" = 1 ]; then
  # A picture of one frame needs no one to look at the window: draw it on a virtual screen.
  for a in "$@"; do
    if [ "$a" = "--screenshot" ]; then
      exec xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" "$@"
    fi
  done
  echo "play.sh: no display (DISPLAY and WAYLAND_DISPLAY are empty), so there is nowhere to open the game's window." >&2
  echo "play.sh: run it from a desktop session, or add --headless for a run without a window (see --help)." >&2
  exit 1
fi
exec "${game[@]}" "$@"
