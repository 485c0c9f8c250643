#!/usr/bin/env bash
# Plays the game. Installs what a fresh machine lacks, builds, starts. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
./tools/setup.sh
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Tallgrass -c Release -nologo -v q
if [ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet src/Tallgrass/bin/Release/net10.0/Tallgrass.dll "$@"
fi
exec dotnet src/Tallgrass/bin/Release/net10.0/Tallgrass.dll "$@"
