# A private virtual screen; sourced by the scripts that run the game in a window.
# start_private_xvfb starts Xvfb on a free display, waits until it takes clients and exports DISPLAY (and software
# GL); stop_private_xvfb ends it. XVFB_PID holds the server's process.
XVFB_PID=""

start_private_xvfb() {
    local display_file
    display_file=$(mktemp)
    Xvfb -displayfd 3 -screen 0 1080x1920x24 -nolisten tcp 3>"$display_file" >/dev/null 2>&1 &
    XVFB_PID=$!
    for _ in $(seq 1 100); do
        [ -s "$display_file" ] && break
        kill -0 "$XVFB_PID" 2>/dev/null || { rm -f "$display_file"; echo "Xvfb did not start" >&2; return 1; }
        sleep 0.1
    done
    [ -s "$display_file" ] || { rm -f "$display_file"; echo "Xvfb did not report a display" >&2; return 1; }
    export DISPLAY=":$(head -n1 "$display_file" | tr -d '[:space:]')"
    rm -f "$display_file"
    unset WAYLAND_DISPLAY
    export LIBGL_ALWAYS_SOFTWARE=1
}

stop_private_xvfb() {
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; wait "$XVFB_PID" 2>/dev/null || true; fi
    XVFB_PID=""
}
