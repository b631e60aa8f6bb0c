#!/usr/bin/env bash
# The long flight's memory: a fresh world of seed 0, headless with --fixed-step, flying east at running
# speed (up for 6 s first) for FRAMES frames (150,000 unless given). The working set is read from /proc
# every half second; the lowest of each 30 s after spawn is printed, with the last 30 s against the first
# 30 s after spawn, and against the first 30 s of steady flight (from 30 s on, once the streamed cube
# has filled and moves along with the player).
#   tools/flight-memory.sh [FRAMES]     KEEP=DIR keeps the samples (rss.csv: seconds,MB) and the stats there;
#                                       SPAWN=S counts the windows from S seconds after the start (1)
# Runtime settings given in the environment (DOTNET_...) reach the game.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-150000}
work=$(mktemp -d /tmp/blockyard-flight.XXXX)
trap 'rm -rf "$work"' EXIT

dotnet build src/Blockyard -c Release -v q -nologo >/dev/null
game=$(ls src/Blockyard/bin/Release/net10.0/*/Blockyard.dll)
cat > "$work/fly.txt" <<EOF
30 press f
40 hold space 360
400 hold d $((frames - 400))
400 hold shift $((frames - 400))
EOF

start=$(date +%s.%N)
dotnet "$game" --headless --data-dir "$work/data" --config-dir "$work/config" --seed 0 --fixed-step \
    --frames "$frames" --script "$work/fly.txt" --stats "$work/stats.json" >"$work/log" 2>&1 &
pid=$!
while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/^VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
    [ -n "$rss" ] && echo "$(echo "$(date +%s.%N) - $start" | bc),$((rss / 1024))" >>"$work/rss.csv"
    sleep 0.5
done
code=0
wait "$pid" || code=$?
[ "$code" -eq 0 ] || { echo "flight-memory.sh: the game ended with exit code $code" >&2; tail -n 20 "$work/log" >&2; exit 1; }

# With --seed the world is entered at once and its first 27 chunks are ready within a second of the start.
awk -F, -v spawn="${SPAWN:-1}" '
    { t[NR] = $1; m[NR] = $2 }
    END {
        for (i = 1; i <= NR; i++) {
            w = int((t[i] - spawn) / 30)
            if (t[i] < spawn) continue
            if (!(w in low) || m[i] < low[w]) low[w] = m[i]
            if (w > last) last = w
            if (t[i] >= t[NR] - 30 && (lastLow == "" || m[i] < lastLow)) lastLow = m[i]
        }
        line = "lowest working set of each 30 s after spawn (MB):"
        for (w = 0; w <= last; w++) line = line " " low[w]
        print line
        printf "spawn at %.1f s, run %.0f s\n", spawn, t[NR]
        printf "last 30 s against the first 30 s after spawn: %d -> %d MB (%+d MB)\n", low[0], lastLow, lastLow - low[0]
        if (last >= 1) printf "last 30 s against the first steady 30 s (30-60 s): %d -> %d MB (%+d MB)\n", low[1], lastLow, lastLow - low[1]
    }' "$work/rss.csv"
grep -oE '"(peakWorkingSetMB|pendingBlocks|cellBytes|chunksRegistered|playerTravelled)": [^,}]+' "$work/stats.json" | tr '\n' ' '
echo
if [ -n "${KEEP:-}" ]; then mkdir -p "$KEEP" && cp "$work/rss.csv" "$work/stats.json" "$work/log" "$KEEP/"; fi
