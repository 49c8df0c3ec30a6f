#!/usr/bin/env bash
# Start to first frame of the packaged game against the game as scripts/run starts it, in one run, alternating:
# a private Xvfb (software GL), a fresh data folder a launch, --no-audio, the menus as first scene; each launch
# quits on its first frames. Prints per way the median and range of
#   launch: wall time from the command's start to the frame ("First frame" line's own clock, UTC), and
#   process: the game's own "First frame N ms after launch" (from its process's start).
# Arguments: PACKAGE_DIR (an unpacked linux-x64 tarball) [RUNS] (default 7). scripts/run's build must be current
# (scripts/run once, or dotnet build src/Melodune -c Release).
set -euo pipefail
cd "$(dirname "$0")/.."
package=${1:?usage: bench/package-start.sh PACKAGE_DIR [RUNS]}
runs=${2:-7}
[ -x "$package/Melodune" ] || { echo "$package/Melodune is not a packaged game" >&2; exit 2; }
export MSBUILDDISABLENODEREUSE=1 DOTNET_CLI_USE_MSBUILD_SERVER=0 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

source scripts/xvfb.sh
work=$(mktemp -d)
trap 'stop_private_xvfb; rm -rf "$work"' EXIT
start_private_xvfb
export MELODUNE__Start__Scene=Gameplay

# One launch: prints "launch_ms process_ms".
launch() { # way data
    local way=$1 data=$2
    mkdir -p "$data"
    printf 'at 1 quit\n' >"$data/quit.script"
    local started
    started=$(date +%s.%N)
    case "$way" in
        package) "$package/Melodune" --data-dir "$data" --no-audio --script "$data/quit.script" >/dev/null 2>&1 ;;
        run) dotnet run --project src/Melodune -c Release --no-build -- --data-dir "$data" --no-audio --script "$data/quit.script" >/dev/null 2>&1 ;;
    esac
    local line stamp ms
    line=$(grep -m1 'First frame .* ms after launch' "$data/logs/melodune.log")
    stamp=$(cut -d' ' -f1 <<<"$line")
    ms=$(sed -n 's/.*First frame \([0-9]*\) ms after launch.*/\1/p' <<<"$line")
    awk -v a="$started" -v b="$(date -d "$stamp" +%s.%N)" -v p="$ms" 'BEGIN { printf "%.0f %d\n", (b - a) * 1000, p }'
}

for i in $(seq 1 "$runs"); do
    for way in package run; do
        launch "$way" "$work/$way-$i" >>"$work/$way.txt"
    done
done

summary() { # file column
    sort -n -k"$2" "$1" | awk -v c="$2" '{ v[NR] = $c } END { printf "median %d ms (%d-%d)", v[int((NR + 1) / 2)], v[1], v[NR] }'
}
for way in package run; do
    printf '%-8s launch to first frame: %s; process start to first frame: %s\n' "$way" "$(summary "$work/$way.txt" 1)" "$(summary "$work/$way.txt" 2)"
done
