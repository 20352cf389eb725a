#!/usr/bin/env bash
# CPU used by one minute of the idle career board in the window, without the frame limiter (--fps 0,
# vsync alone, as before) and with it (the default: the display's refresh rate, 60 when unknown; then 30
# and 5, the rate kept while unfocused), one after the other in one run. Whole process: user + system seconds from /usr/bin/time -v, the game
# ended by SIGTERM after the minute (it quits as a closed window does). Uses $DISPLAY, else an Xvfb of its own.
#   bench/idle-cpu.sh [--seconds S]
# Result: bench/results/idle-cpu.md
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=60
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds="$2"; shift 2 ;;
    *) echo "usage: $0 [--seconds S]" >&2; exit 2 ;;
  esac
done
. bench/xvfb.sh
start_display 93
dotnet build -c Release src/Keepfire.Desktop -v q -nologo
exe=src/Keepfire.Desktop/bin/Release/net10.0/Keepfire.Desktop.dll
mkdir -p bench/results
out=bench/results/idle-cpu.md
work=$(mktemp -d)
trap 'rm -rf "$work"; [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true' EXIT
{
  echo "| case | user s | system s | CPU s | CPU of one core | frames presented |"
  echo "|---|---|---|---|---|---|"
} > "$out"
i=0
for case in "no limit (--fps 0, as before)" "limiter, default (60: refresh rate unknown)" "limiter, --fps 30" "limiter, --fps 5 (the background rate)"; do
  case "$case" in
    *"--fps 0"*) fps=(--fps 0) ;;
    *"--fps 30"*) fps=(--fps 30) ;;
    *"--fps 5"*) fps=(--fps 5) ;;
    *) fps=() ;;
  esac
  i=$((i + 1))
  data="$work/data-$i"
  /usr/bin/time -v -o "$work/time.txt" timeout -s TERM "$seconds" dotnet "$exe" --data-dir "$data" "${fps[@]}" >/dev/null 2>&1 || true
  user=$(awk -F': ' '/User time/ {print $2}' "$work/time.txt")
  sys=$(awk -F': ' '/System time/ {print $2}' "$work/time.txt")
  cpu=$(awk -v u="$user" -v s="$sys" 'BEGIN { printf "%.1f", u + s }')
  share=$(awk -v u="$user" -v s="$sys" -v t="$seconds" 'BEGIN { printf "%.0f %%", (u + s) * 100 / t }')
  frames=$(grep -o "window: [0-9]* frames presented in [0-9.]* s" "$data/keepfire.log" | sed 's/window: //' || echo "?")
  echo "| $case | $user | $sys | $cpu | $share | $frames |" >> "$out"
done
cat "$out"
