#!/usr/bin/env bash
# Peak resident memory of the game in its real window under a private Xvfb (software GL), with sound on a private
# sound server: "menus" (the home screen left alone for 12 s) and "run" (the demo player plays the longest song's
# Legend run to its results). Each run has a fresh data folder; the song is rendered into a cache once,
# beforehand, so a run measures playing it, not making it. Prints one JSON line per scenario and run.
# Arguments: scenario... (default: menus run). BENCH_RUNS=N (default 2); BENCH_BIN=DIR another build's folder.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/packages.sh
source scripts/sound-server.sh
source scripts/xvfb.sh
ensure_test_tools

bin=${BENCH_BIN:-src/Melodune/bin/Release/net10.0}
[ -n "${BENCH_BIN:-}" ] || dotnet build src/Melodune -c Release -nologo -clp:ErrorsOnly >&2
runs=${BENCH_RUNS:-2}
scenarios=("$@")
[ ${#scenarios[@]} -gt 0 ] || scenarios=(menus run)

# The longest song of the chart: its record and its length in seconds.
read -r song seconds < <(jq -r 'to_entries | max_by(.value.songDurationms | tonumber) | "\(.key) \(.value.songDurationms | tonumber / 1000 | ceil)"' \
    src/Melodune.Game/Content/Data/MyData.json)

work=$(mktemp -d /tmp/melodune-memory.XXXXXX)
cleanup() {
    stop_sound_server
    stop_private_xvfb
    rm -rf "$work"
}
trap cleanup EXIT
start_private_xvfb
start_sound_server

# The first launch of a day opens the calendar: claim and close it (540x960 window pixels).
past_calendar=$'at 3 click 270 645\nat 3.6 click 270 807'
# An unmeasured start that plays the song for a while renders it and the sounds into a cache every run copies.
mkdir -p "$work/warm"
printf '{"int":{"TutorialShown":1,"TutorialRewardGranted":1},"float":{},"string":{}}' > "$work/warm/prefs.json"
printf 'at 25 quit\n' > "$work/warm/input.script"
XDG_DATA_HOME="$work/warm" "$bin/Melodune" --data-dir "$work/warm" --script "$work/warm/input.script" --autoplay --mode legend \
    --song "$song" > "$work/warm/out.txt" 2>&1 || { echo "the warm-up run failed:" >&2; tail -20 "$work/warm/out.txt" >&2; exit 1; }
cache="$work/warm/cache"

one() {
    local scenario=$1 run=$2 data="$work/$1-$2"
    mkdir -p "$data"
    printf '{"int":{"TutorialShown":1,"TutorialRewardGranted":1},"float":{},"string":{}}' > "$data/prefs.json"
    cp -r "$cache" "$data/cache"
    local args=(--data-dir "$data" --script "$data/input.script")
    case $scenario in
        menus) printf '%s\nat 15 quit\n' "$past_calendar" > "$data/input.script" ;;
        run)
            printf 'at %s quit\n' $((seconds + 25)) > "$data/input.script"
            args+=(--autoplay --mode legend --song "$song") ;;
        *) echo "unknown scenario $scenario (menus, run)" >&2; exit 2 ;;
    esac
    XDG_DATA_HOME="$data" /usr/bin/time -f '%M' -o "$data/peak" "$bin/Melodune" "${args[@]}" > "$data/out.txt" 2>&1 ||
        { echo "$scenario run $run failed:" >&2; tail -20 "$data/out.txt" >&2; exit 1; }
    jq -n -c --arg s "$scenario" --argjson run "$run" --argjson kb "$(cat "$data/peak")" --arg song "$song" \
        '{scenario: $s, run: $run, peakMB: ($kb / 1024 | . * 10 | round / 10)} + (if $s == "run" then {song: ($song | tonumber)} else {} end)'
}

for scenario in "${scenarios[@]}"; do
    for run in $(seq 1 "$runs"); do one "$scenario" "$run"; done
done
