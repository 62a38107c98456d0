#!/usr/bin/env bash
# Runs every test. The OpenGL tests need a display, so the run goes through Xvfb.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/setup.sh
rm -rf TestResults
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test RenderFeature.slnx --logger "trx" --results-directory TestResults "$@"
