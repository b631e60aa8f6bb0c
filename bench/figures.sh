#!/usr/bin/env bash
# Play figures of the real game: a headless run that streams the 1000-chunk cube around the player, and a
# windowed run (under Xvfb when no display is set). Each runs on a fresh data directory; the figures are
# printed from the runs' --stats files.
set -euo pipefail
cd "$(dirname "$0")/.."

frames_headless=${FRAMES_HEADLESS:-5000}
frames_window=${FRAMES_WINDOW:-4000}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Blockyard -o "$work/game" >/dev/null
game=("dotnet" "$work/game/Blockyard.dll")

"${game[@]}" --headless --data-dir "$work/headless" --seed 0 --frames "$frames_headless" --stats "$work/headless.json"
if [ -n "${DISPLAY:-}" ]; then
    "${game[@]}" --data-dir "$work/window" --seed 0 --frames "$frames_window" --stats "$work/window.json"
else
    xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}" --data-dir "$work/window" --seed 0 --frames "$frames_window" --stats "$work/window.json"
fi

figure() { grep -oE "\"$2\": [^,}]+" "$1" | head -1 | sed -E 's/.*: //'; }

report() {
    local file=$1 name=$2
    local filled registered
    filled=$(figure "$file" cubeFilledMs)
    registered=$(figure "$file" chunksRegistered)
    echo "$name"
    echo "  frames $(figure "$file" frames) in $(figure "$file" wallSeconds) s, frame ms p50 $(figure "$file" frameMsP50), p99 $(figure "$file" frameMsP99), max $(figure "$file" frameMsMax)"
    echo "  chunks registered $registered, with cells $(figure "$file" chunksWithCells), ready $(figure "$file" chunksReady), unloaded $(figure "$file" chunksUnloaded)"
    if [ "$filled" != "null" ]; then
        echo "  cube filled after $filled ms: $(awk -v n="$registered" -v ms="$filled" 'BEGIN { printf "%.0f", n / (ms / 1000) }') chunks per second"
    else
        echo "  cube not filled within the run"
    fi
    echo "  player's 27 chunks ready after $(figure "$file" spawnReadyMs) ms; peak working set $(figure "$file" peakWorkingSetMB) MB"
}

report "$work/headless.json" "Headless, seed 0, $frames_headless frames:"
report "$work/window.json" "Window, seed 0, $frames_window frames:"
