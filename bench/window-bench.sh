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
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  n=92
  while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
  export DISPLAY=":$n"
fi
export ALSOFT_DRIVERS=null
dotnet build -c Release bench/Keepfire.Startup -v q -nologo
dotnet build -c Release bench/Keepfire.Scenarios -v q -nologo
dotnet run -c Release --no-build --project bench/Keepfire.Startup -- --runs "$runs"
dotnet run -c Release --no-build --project bench/Keepfire.Scenarios -- render --seconds "$seconds"
