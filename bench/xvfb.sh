# Sourced by the window benchmarks: uses $DISPLAY, else starts an Xvfb of its own (removed on exit) from
# display number $1 up, and exports DISPLAY and the silent sound driver.
start_display() {
  xvfb_pid=""
  if [ -z "${DISPLAY:-}" ]; then
    local n="$1"
    while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
    Xvfb ":$n" -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    export DISPLAY=":$n"
  fi
  export ALSOFT_DRIVERS=null
}
