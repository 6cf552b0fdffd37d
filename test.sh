#!/usr/bin/env bash
# Runs every test: unit and headless scene tests, and the window tests under a virtual X server.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build PendulumGame.slnx -c Release -nologo -v q
if command -v xvfb-run >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test PendulumGame.slnx -c Release --no-build -nologo
else
  dotnet test PendulumGame.slnx -c Release --no-build -nologo
fi
