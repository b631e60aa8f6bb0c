#!/usr/bin/env bash
# Play figures of the real game from its --stats output: entering a fresh world and entering it again (its
# chunks then come from their files), headless and in a window held to 60 frames per second, and a
# scripted flight in the window. Each run is repeated and the median of each figure printed. The window
# runs under Xvfb when no display is set (Mesa's software renderer).
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-3}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Blockyard -o "$work/game" >/dev/null
game=(dotnet "$work/game/Blockyard.dll" --config-dir "$work/config")
window=()
[ -n "${DISPLAY:-}" ] || window=(xvfb-run -a -s "-screen 0 1280x800x24")

figure() { grep -oE "\"$2\": [^,}]+" "$1" | head -1 | sed -E 's/.*: //'; }

# run LOG COMMAND...: one run of the game, its output kept in LOG; a failed run stops the script and says why.
run() {
    local log=$1
    shift
    local code=0
    "$@" >"$log" 2>&1 || code=$?
    if [ "$code" -ne 0 ]; then
        echo "figures.sh: a run failed (exit code $code): $*" >&2
        tail -n 20 "$log" >&2
        exit 1
    fi
}

# median NAME FILE...: the middle value of one figure over the runs' files.
median() {
    local name=$1
    shift
    for f in "$@"; do figure "$f" "$name"; done | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'
}

# play LABEL OPTIONS...: a fresh world, then the same world again, each $runs times.
play() {
    local label=$1
    shift
    local fresh=() again=()
    for i in $(seq "$runs"); do
        rm -rf "$work/data"
        run "$work/$label-fresh-$i.log" "$@" --data-dir "$work/data" --stats "$work/$label-fresh-$i.json"
        run "$work/$label-again-$i.log" "$@" --data-dir "$work/data" --stats "$work/$label-again-$i.json"
        fresh+=("$work/$label-fresh-$i.json")
        again+=("$work/$label-again-$i.json")
    done
    for kind in fresh again; do
        local -n files=$kind
        printf '%-18s %-6s spawnReadyMs %6s  viewReadyMs %6s  cubeFilledMs %6s  frameMsP50 %6s  frameMsP99 %6s  peakWorkingSetMB %6s\n' \
            "$label" "$kind" "$(median spawnReadyMs "${files[@]}")" "$(median viewReadyMs "${files[@]}")" \
            "$(median cubeFilledMs "${files[@]}")" "$(median frameMsP50 "${files[@]}")" \
            "$(median frameMsP99 "${files[@]}")" "$(median peakWorkingSetMB "${files[@]}")"
    done
}

play headless "${game[@]}" --headless --seed 12345 --frames 4000
play window "${window[@]}" "${game[@]}" --max-fps 60 --seed 12345 --frames 1500

flights=()
for i in $(seq "$runs"); do
    rm -rf "$work/data"
    run "$work/flight-$i.log" "${window[@]}" "${game[@]}" --max-fps 60 --data-dir "$work/data" --seed 0 --frames 4060 \
        --script examples/fly-east.txt --stats "$work/flight-$i.json"
    flights+=("$work/flight-$i.json")
done
printf '%-18s        surroundingsReadyFraction %s  playerTravelled %s  frameMsP99 %s  peakWorkingSetMB %s  chunksUnloaded %s\n' \
    "window flight" "$(median surroundingsReadyFraction "${flights[@]}")" "$(median playerTravelled "${flights[@]}")" \
    "$(median frameMsP99 "${flights[@]}")" "$(median peakWorkingSetMB "${flights[@]}")" "$(median chunksUnloaded "${flights[@]}")"
