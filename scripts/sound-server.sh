# A private sound server whose only device is a null sink: it plays in real time on the monotonic clock and
# its monitor can be recorded. Sourced by scripts that run the game with sound; needs pulseaudio (packages.sh).
# start_sound_server sets PULSE_SERVER (for the game and parec) and SOUND_MONITOR; stop_sound_server ends it.

sound_dir=""
sound_pid=""

start_sound_server() {
    sound_dir=$(mktemp -d /tmp/melodune-sound.XXXXXX)
    mkdir -p "$sound_dir/run" "$sound_dir/state"
    HOME="$sound_dir" PULSE_RUNTIME_PATH="$sound_dir/run" PULSE_STATE_PATH="$sound_dir/state" \
        pulseaudio -n --daemonize=no --exit-idle-time=-1 --use-pid-file=no --log-target=stderr --log-level=error \
        -L "module-native-protocol-unix socket=$sound_dir/native auth-anonymous=1" \
        -L "module-null-sink sink_name=melodune rate=48000 channels=2" \
        >"$sound_dir/server.log" 2>&1 &
    sound_pid=$!
    export PULSE_SERVER="unix:$sound_dir/native"
    export SOUND_MONITOR=melodune.monitor
    for _ in $(seq 1 100); do
        pactl info >/dev/null 2>&1 && return 0
        kill -0 "$sound_pid" 2>/dev/null || break
        sleep 0.1
    done
    echo "The sound server did not start: $(cat "$sound_dir/server.log")" >&2
    return 1
}

stop_sound_server() {
    if [ -n "$sound_pid" ]; then kill "$sound_pid" 2>/dev/null || true; wait "$sound_pid" 2>/dev/null || true; fi
    [ -n "$sound_dir" ] && rm -rf "$sound_dir"
    sound_pid=""
    sound_dir=""
}
