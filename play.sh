#!/usr/bin/env bash
# Plays the game from the source tree (players take the download, see README). Installs what playing needs
# when it is missing, builds when a source changed since the last build, starts. Extra arguments go to the game.
set -euo pipefail
cd "$(dirname "$0")"
./tools/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
out=src/Tallgrass/bin/Release/net10.0
stamp=$out/.play-built
# Nothing newer than the last build (a source, content, an asset, a project file; a removed file touches its
# folder): start at once, without the seconds of a build check.
# The stamp holds the commit too, so the version line names the commit checked out.
head=$(git rev-parse HEAD 2>/dev/null || true)
changed() {
  [ ! -e "$stamp" ] || [ "$(cat "$stamp")" != "$head" ] || [ -n "$(find src content assets Directory.Build.props Directory.Packages.props global.json \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]
}
if changed; then
  command -v dotnet >/dev/null 2>&1 || { echo "play.sh: building needs the .NET 10 SDK (dotnet on PATH); or take the download (README)" >&2; exit 1; }
  # The build speaks only when it fails: the game's own output (--help, errors) comes first.
  log=$(mktemp)
  trap 'rm -f "$log" "$log.stamp"' EXIT
  # Stamped as of the build's start, so a file saved during the build makes the next start build again.
  echo "$head" >"$log.stamp"
  if ! dotnet build src/Tallgrass -c Release -nologo -v q >"$log" 2>&1; then
    cat "$log" >&2
    echo "play.sh: the build failed (above)" >&2
    exit 1
  fi
  mv "$log.stamp" "$stamp"
fi
game=(dotnet "$out/Tallgrass.dll")
needs_window=1
for a in "$@"; do
  case "$a" in --help|-h|-\?|--headless|--version) needs_window=0 ;; esac
done
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] && [ "$needs_window" = 1 ]; then
  # A picture of one frame needs no one to look at the window: draw it on a virtual screen.
  for a in "$@"; do
    if [ "$a" = "--screenshot" ]; then
      command -v xvfb-run >/dev/null 2>&1 || { echo "play.sh: --screenshot without a display needs xvfb-run (Debian: xvfb)" >&2; exit 1; }
      exec xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" "$@"
    fi
  done
  echo "play.sh: no display (DISPLAY and WAYLAND_DISPLAY are empty), so there is nowhere to open the game's window." >&2
  echo "play.sh: run it from a desktop session, or add --headless for a run without a window (see --help)." >&2
  exit 1
fi
exec "${game[@]}" "$@"
