#!/usr/bin/env bash
# The window measurements in one command: start-up (empty window, fresh data folder, large save) and the
# render scenario (scenario A's field in the window). Uses $DISPLAY, else starts an Xvfb of its own.
#   bench/window-bench.sh [--runs N] [--seconds S]
# Results: bench/results/startup.md, bench/results/render-A.md and render-A.png.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=10
seconds=60
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs="$2"; shift 2 ;;
    --seconds) seconds="$2"; shift 2 ;;
    *) echo "usage: $0 [--runs N] [--seconds S]" >&2; exit 2 ;;
  esac
done
. bench/xvfb.sh
start_display 92
dotnet build -c Release bench/Keepfire.Startup -v q -nologo
dotnet build -c Release bench/Keepfire.Scenarios -v q -nologo
dotnet run -c Release --no-build --project bench/Keepfire.Startup -- --runs "$runs"
dotnet run -c Release --no-build --project bench/Keepfire.Scenarios -- render --seconds "$seconds"
