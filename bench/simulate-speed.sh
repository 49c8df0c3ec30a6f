#!/usr/bin/env bash
# How fast a headless run plays as a command, start-up included: a Legend autoplay run of the longest shipped song,
# timed by hyperfine (warm-up runs first), reported as song seconds per wall second. Target: 300x or more.
# Arguments: runs (default 15). BENCH_CPU=N pins the runs to that core; BENCH_BIN=DIR times another build's folder.
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/packages.sh
ensure_bench_tools
runs=${1:-15}
bin=${BENCH_BIN:-}
if [ -z "$bin" ]; then
    dotnet build src/Melodune -c Release -nologo -clp:ErrorsOnly
    bin=src/Melodune/bin/Release/net10.0
fi
chart="$bin/Content/Data/MyData.json"
read -r record ms < <(python3 -c '
import json, sys
songs = json.load(open(sys.argv[1]))
i = max(range(len(songs)), key=lambda k: int(songs[k]["songDurationms"]))
print(i, songs[i]["songDurationms"])' "$chart")
pin=()
[ -n "${BENCH_CPU:-}" ] && pin=(taskset -c "$BENCH_CPU")
result=$(mktemp)
trap 'rm -f "$result"' EXIT
"${pin[@]}" hyperfine -N --warmup 3 --runs "$runs" --export-json "$result" \
    "$bin/Melodune simulate --record $record --mode legend --autoplay --json"
python3 - "$result" "$ms" "$record" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))["results"][0]
song = int(sys.argv[2]) / 1000
print(json.dumps({"record": int(sys.argv[3]), "songSeconds": song, "meanSeconds": round(r["mean"], 4),
                  "stddevSeconds": round(r["stddev"], 4), "minSeconds": round(r["min"], 4),
                  "timesRealTime": round(song / r["mean"], 1), "bestTimesRealTime": round(song / r["min"], 1)}))
PY
