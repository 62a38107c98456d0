#!/usr/bin/env bash
# Builds and runs the demo game in its window. Arguments go to the game (--scene, --frames, --screenshot, --fixed-step, --width, --height).
# Without a display it runs under Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
dotnet build src/Game -c Release -v quiet -nologo
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1080x24" dotnet src/Game/bin/Release/net10.0/Game.dll "$@"
fi
exec dotnet src/Game/bin/Release/net10.0/Game.dll "$@"
