#!/usr/bin/env bash
# Frame times of the menus in the real window under a private Xvfb (software GL): one scripted run per scenario
# and repetition, each on a fresh data folder, its perf log summed up over the measured seconds: per-second
# median (lowest and highest), p99 and longest frame, frame work median, collections and their pause, and the
# main thread's allocation per second.
# Scenarios: idle (the home screen left alone), home (the home list scrolled by the wheel, down then up), shop
# (the shop scrolled the same way), rebuild (a song bought in the shop, which rebuilds every list).
# Arguments: scenario... (default: all four). BENCH_RUNS=N repetitions (default 3); BENCH_BIN=DIR another build's
# folder; BENCH_KEEP=DIR keeps the perf logs; BENCH_WRAP="command..." runs each run under it (a lock, taskset).
set -euo pipefail
cd "$(dirname "$0")/.."

# The first launch of a day opens the calendar: claim and close it (540x960 window pixels), as the window tests do.
past_calendar=("at 3 click 270 645" "at 3.6 click 270 807")

# Prints the script of a scenario and, on its last line, the first and last measured second.
script_of() {
    local lines=("${past_calendar[@]}")
    case $1 in
        idle) printf '%s\n' "${lines[@]}" "at 14 quit" "6 13" ;;
        home | shop)
            [ "$1" = shop ] && lines+=("at 4.5 click 390 914")
            # A notch every 0.1 s: down for 4.5 s, then up for 4.5 s.
            mapfile -t -O ${#lines[@]} lines < <(awk 'BEGIN {
                for (i = 0; i < 45; i++) printf "at %.1f wheel -1 270 500\n", 6 + i / 10
                for (i = 0; i < 45; i++) printf "at %.1f wheel 1 270 500\n", 10.5 + i / 10 }')
            printf '%s\n' "${lines[@]}" "at 16 quit" "6 14" ;;
        rebuild)
            # The shop, Lighthouse Keeper's display, Buy (10 diamonds); back to the home list.
            printf '%s\n' "${lines[@]}" "at 4.5 click 390 914" "at 6 click 270 696" "at 8 click 270 637" \
                "at 10 click 50 55" "at 13 quit" "7 12" ;;
        *) echo "unknown scenario $1 (idle, home, shop, rebuild)" >&2; exit 2 ;;
    esac
}

# One run: its own Xvfb, a fresh data folder, the game, the summary line.
if [ "${1:-}" = --one ]; then
    scenario=$2 run=$3 bin=$4 work=$5
    data="$work/$scenario-$run"
    mkdir -p "$data"
    printf '{"int":{"TutorialShown":1,"TutorialRewardGranted":1},"float":{},"string":{}}' > "$data/prefs.json"
    script_of "$scenario" > "$data/all"
    head -n -1 "$data/all" > "$data/input.script"
    read -r from to < <(tail -n1 "$data/all")
    [ "$scenario" = rebuild ] && XDG_DATA_HOME="$data" "$bin/Melodune" state --data-dir "$data" --do "diamonds 40" > /dev/null
    source scripts/xvfb.sh
    trap stop_private_xvfb EXIT
    start_private_xvfb
    XDG_DATA_HOME="$data" MELODUNE__Start__Scene=Gameplay \
        "$bin/Melodune" --data-dir "$data" --no-audio --script "$data/input.script" --perf-log "$data/perf.jsonl" \
        > "$data/out.txt" 2>&1 || { echo "$scenario run $run failed:" >&2; cat "$data/out.txt" >&2; exit 1; }
    jq -s -c --arg s "$scenario" --argjson run "$run" --argjson from "$from" --argjson to "$to" '
        [.[] | select(.summary | not) | select(.second >= $from and .second <= $to)] as $m
        | {scenario: $s, run: $run, seconds: "\($from)-\($to)",
           medianMs: ([$m[].frameMedianMs] | [min, max]), p99Ms: ([$m[].frameP99Ms] | max),
           maxFrameMs: ([$m[].frameMaxMs] | max), workMedianMs: ([$m[].workMedianMs] | [min, max]),
           gen0: ([$m[].gc.gen0] | add), gen1: ([$m[].gc.gen1] | add), gen2: ([$m[].gc.gen2] | add),
           pauseMs: ([$m[].gc.pauseMs] | add), allocatedKBs: (([$m[].allocatedKB] | add) / ($m | length) | . * 10 | round / 10)}' \
        "$data/perf.jsonl"
    exit 0
fi

runs=${BENCH_RUNS:-3}
bin=${BENCH_BIN:-}
if [ -z "$bin" ]; then
    dotnet build src/Melodune -c Release -nologo -clp:ErrorsOnly > /dev/null
    bin=src/Melodune/bin/Release/net10.0
fi
bin=$(cd "$bin" && pwd)
scenarios=("$@")
[ ${#scenarios[@]} -eq 0 ] && scenarios=(idle home shop rebuild)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
read -r -a wrap <<< "${BENCH_WRAP:-}"
for run in $(seq "$runs"); do
    for scenario in "${scenarios[@]}"; do
        "${wrap[@]}" "$0" --one "$scenario" "$run" "$bin" "$work"
        if [ -n "${BENCH_KEEP:-}" ]; then
            mkdir -p "$BENCH_KEEP"
            cp "$work/$scenario-$run/perf.jsonl" "$BENCH_KEEP/$scenario-$run.jsonl"
        fi
    done
done
