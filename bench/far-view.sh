#!/usr/bin/env bash
# Far-view figures of the real game from its --stats output, against an earlier build run alternately beside
# this one (the machine's speed drifts, so frame times are stated as ratios of runs side by side):
#   bench/far-view.sh BASE_DLL     BASE_DLL: Blockyard.dll of the build to compare against
# Window runs: the 1280 × 720 window on an Xvfb screen of 1280 × 800 when no display is set, --max-fps 0, seed 5, 1500 frames; the earlier
# build at view distance 5, this one at 8 and 12 and with --plain-meshes at 8. Then headless memory at 5
# and 12, and the README's flight at 12. Each run is repeated ($RUNS, 3 by default); medians are printed.
set -euo pipefail
cd "$(dirname "$0")/.."

base=${1:?usage: bench/far-view.sh BASE_DLL}
runs=${RUNS:-3}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Blockyard -o "$work/game" >/dev/null
window=()
[ -n "${DISPLAY:-}" ] || window=(xvfb-run -a -s "-screen 0 1280x800x24")

figure() { grep -oE "\"$2\": [^,}]+" "$1" | head -1 | sed -E 's/.*: //'; }

median() {
    local name=$1
    shift
    for f in "$@"; do figure "$f" "$name"; done | sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'
}

# run NAME DLL window|headless OPTIONS...: one run on a fresh data directory, its figures in $work/NAME.json.
run() {
    local name=$1 dll=$2 mode=$3
    shift 3
    local wrap=()
    [ "$mode" = headless ] || wrap=("${window[@]}")
    # A second try: on a shared machine another program may take the virtual display's number first.
    for attempt in 1 2; do
        rm -rf "$work/data"
        if "${wrap[@]}" dotnet "$dll" --data-dir "$work/data" --config-dir "$work/config" --stats "$work/$name.json" "$@" >"$work/$name.log" 2>&1; then
            return
        fi
    done
    echo "far-view.sh: the run $name failed" >&2
    tail -n 20 "$work/$name.log" >&2
    exit 1
}

game="$work/game/Blockyard.dll"
play=(--seed 5 --frames 1500 --max-fps 0)
for i in $(seq "$runs"); do
    run "base5-$i" "$base" window "${play[@]}"
    run "far8-$i" "$game" window "${play[@]}" --view-distance 8
    run "base5b-$i" "$base" window "${play[@]}"
    run "far12-$i" "$game" window "${play[@]}" --view-distance 12
    run "plain8-$i" "$game" window "${play[@]}" --view-distance 8 --plain-meshes
done

# ratio A B: the median over the runs of A's frameMsP50 over B's in the same round.
ratio() {
    for i in $(seq "$runs"); do
        echo "$(figure "$work/$1-$i.json" frameMsP50) $(figure "$work/$2-$i.json" frameMsP50)"
    done | awk '{ print $1 / $2 }' | sort -g | awk '{ v[NR] = $1 } END { printf "%.2f", v[int((NR + 1) / 2)] }'
}

files() { for i in $(seq "$runs"); do echo "$work/$1-$i.json"; done; }
for kind in far8 far12 plain8; do
    mapfile -t f < <(files "$kind")
    printf '%-7s frameMsP50 %7s  drawCallsP50 %5s  trianglesDrawnP50 %7s  chunksDrawnP50 %5s  viewReadyMs %7s  cellBytes %9s\n' "$kind" \
        "$(median frameMsP50 "${f[@]}")" "$(median drawCallsP50 "${f[@]}")" "$(median trianglesDrawnP50 "${f[@]}")" \
        "$(median chunksDrawnP50 "${f[@]}")" "$(median viewReadyMs "${f[@]}")" "$(median cellBytes "${f[@]}")"
done
mapfile -t f < <(files base5)
printf 'base5   frameMsP50 %7s\n' "$(median frameMsP50 "${f[@]}")"
echo "frameMsP50 at 8 / the earlier build at 5: $(ratio far8 base5); at 12: $(ratio far12 base5b)"
far8=("$work"/far8-*.json)
plain8=("$work"/plain8-*.json)
awk -v t="$(median trianglesDrawnP50 "${far8[@]}")" -v pt="$(median trianglesDrawnP50 "${plain8[@]}")" \
    -v d="$(median drawCallsP50 "${far8[@]}")" -v pd="$(median drawCallsP50 "${plain8[@]}")" \
    'BEGIN { printf "at 8 against --plain-meshes: triangles %.2f, draw calls %.2f\n", t / pt, d / pd }'

for distance in 5 12; do
    for i in $(seq "$runs"); do run "headless$distance-$i" "$game" headless --headless --seed 5 --frames 1500 --view-distance "$distance"; done
    mapfile -t f < <(files "headless$distance")
    printf 'headless at %2s: peakWorkingSetMB %6s  viewReadyMs %7s  cellBytes %9s\n' "$distance" \
        "$(median peakWorkingSetMB "${f[@]}")" "$(median viewReadyMs "${f[@]}")" "$(median cellBytes "${f[@]}")"
done

for i in $(seq "$runs"); do
    run "flight-$i" "$game" window --max-fps 60 --seed 0 --frames 4060 --script examples/fly-east.txt --view-distance 12
done
mapfile -t f < <(files flight)
printf 'flight at 12: surroundingsReadyFraction %s  playerTravelled %s  frameMsP50 %s\n' \
    "$(median surroundingsReadyFraction "${f[@]}")" "$(median playerTravelled "${f[@]}")" "$(median frameMsP50 "${f[@]}")"
