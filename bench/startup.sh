#!/usr/bin/env bash
# The game's start side by side with its floor, in one run, under one private Xvfb (software GL) and sound server:
# a bare window of the window library (bench/Melodune.StartupFloor: a 540x960 window, one frame with text) and the
# game on its menus (a returning player's data folder, whose profile is there), launched in turn, BENCH_RUNS times
# each (default 7). Prints a line per launch, then the medians in ms from launch (the floor's first frame, the
# game's first frame and its lists built from the profile) and the ratios to the floor; the targets are a first
# frame within 2x the floor and the lists within 3x.
# BENCH_BIN=DIR another build's folder of the game; BENCH_WRAP="command..." runs each launch under it (taskset).
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/sound-server.sh
source scripts/xvfb.sh

runs=${BENCH_RUNS:-7}
bin=${BENCH_BIN:-}
if [ -z "$bin" ]; then
    dotnet build src/Melodune -c Release -nologo -clp:ErrorsOnly > /dev/null
    bin=src/Melodune/bin/Release/net10.0
fi
bin=$(cd "$bin" && pwd)
dotnet build bench/Melodune.StartupFloor -c Release -nologo -clp:ErrorsOnly > /dev/null
floor=$PWD/bench/Melodune.StartupFloor/bin/Release/net10.0/Melodune.StartupFloor
read -r -a wrap <<< "${BENCH_WRAP:-}"

work=$(mktemp -d)
cleanup() {
    stop_sound_server
    stop_private_xvfb
    rm -rf "$work"
}
trap cleanup EXIT
start_private_xvfb
export MELODUNE__Start__Scene=Gameplay
start_sound_server

now_ns() { date +%s%N; }
# Milliseconds from a launch (ns) to an ISO-8601 UTC time.
ms_since() { echo $(( ($(date -d "$2" +%s%N) - $1) / 1000000 )); }

# The returning player: a first launch makes the guest and its profile; each measured launch gets a copy of it.
player=$work/player
mkdir -p "$player"
printf '{"int":{"TutorialShown":1,"TutorialRewardGranted":1},"float":{},"string":{}}' > "$player/prefs.json"
printf 'at 4 quit\n' > "$player/input.script"
XDG_DATA_HOME="$player" "$bin/Melodune" --data-dir "$player" --script "$player/input.script" > "$work/first.txt" 2>&1 \
    || { echo "the first launch failed:" >&2; cat "$work/first.txt" >&2; exit 1; }

mark() { grep -m1 -E " INFO +$2" "$1" | cut -d' ' -f1; }
results=$work/results
for run in $(seq "$runs"); do
    t0=$(now_ns)
    out=$("${wrap[@]}" "$floor")
    floor_ms=$(ms_since "$t0" "${out##* at }")

    data=$work/run-$run
    cp -r "$player" "$data"
    : > "$data/logs/melodune.log"
    t0=$(now_ns)
    XDG_DATA_HOME="$data" "${wrap[@]}" "$bin/Melodune" --data-dir "$data" --script "$data/input.script" > "$data/out.txt" 2>&1 \
        || { echo "game launch $run failed:" >&2; cat "$data/out.txt" >&2; exit 1; }
    log=$data/logs/melodune.log
    first=$(mark "$log" "First frame ")
    lists=$(mark "$log" "Lists built from the profile ")
    [ -n "$first" ] && [ -n "$lists" ] || { echo "game launch $run logged no start-up marks:" >&2; cat "$log" >&2; exit 1; }
    game_ms=$(ms_since "$t0" "$first")
    lists_ms=$(ms_since "$t0" "$lists")
    echo "{\"run\":$run,\"floorFirstFrameMs\":$floor_ms,\"gameFirstFrameMs\":$game_ms,\"gameListsMs\":$lists_ms}"
    echo "$floor_ms $game_ms $lists_ms" >> "$results"
done

median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
f=$(cut -d' ' -f1 "$results" | median)
g=$(cut -d' ' -f2 "$results" | median)
l=$(cut -d' ' -f3 "$results" | median)
awk -v f="$f" -v g="$g" -v l="$l" -v n="$runs" 'BEGIN {
    printf "{\"runs\":%d,\"floorFirstFrameMs\":%s,\"gameFirstFrameMs\":%s,\"gameListsMs\":%s,\"firstFrameRatio\":%.2f,\"listsRatio\":%.2f,\"firstFrameTarget\":2,\"listsTarget\":3}\n", n, f, g, l, g / f, l / f }'
