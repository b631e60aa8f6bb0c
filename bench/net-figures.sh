#!/usr/bin/env bash
# Network figures from --stats output: one server on loopback and CLIENTS bots (default 16) joining it,
# each standing on its ground for 10 s and then flying a line of its own at running speed for FLY seconds
# (default 60). Prints the server's tick times and memory and, over the bots, the spawn, how often the
# ground around each stayed there, and the bytes each received per second standing and flying.
#   CLIENTS=64 bench/net-figures.sh        WORKERS=1 (the server's chunk workers) is the default
set -euo pipefail
cd "$(dirname "$0")/.."

clients=${CLIENTS:-16}
fly=${FLY:-60}
workers=${WORKERS:-1}
port=${PORT:-30517}
work=${WORK:-$(mktemp -d)}
mkdir -p "$work"
[ -n "${WORK:-}" ] || trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build -c Release src/Blockyard -o "$work/game" >/dev/null
game=(dotnet "$work/game/Blockyard.dll" --config-dir "$work/config")
figure() { grep -oE "\"$2\": [^,}]+" "$1" | head -1 | sed -E 's/.*: //'; }

# A bot's run at 20 frames a second (its movement goes out 20 times a second anyway): joining and its
# ground (a few seconds), 10 s standing, the flight.
bot_frames=$(( (15 + fly) * 20 ))
"${game[@]}" --server --data-dir "$work/data" --seed 12345 --port "$port" --workers "$workers" \
    --max-players "$clients" --frames $(( (15 + fly) * 60 + 600 )) --stats "$work/server.json" >"$work/server.log" 2>&1 &
server=$!
sleep 3
for i in $(seq 1 "$clients"); do
    "${game[@]}" --connect "127.0.0.1:$port" --bot --name "bot$i" --max-fps 20 --frames "$bot_frames" \
        --stats "$work/bot$i.json" >"$work/bot$i.log" 2>&1 &
done
# A bot the server refused or dropped ends with 1; its figures say why.
for pid in $(jobs -p); do [ "$pid" = "$server" ] || wait "$pid" || true; done
wait "$server"

echo "server: tickMsP50 $(figure "$work/server.json" tickMsP50), tickMsP99 $(figure "$work/server.json" tickMsP99)," \
    "peakWorkingSetMB $(figure "$work/server.json" peakWorkingSetMB), playersPeak $(figure "$work/server.json" playersPeak)," \
    "chunksSent $(figure "$work/server.json" chunksSent), chunksGenerated $(figure "$work/server.json" chunksGenerated)"
for i in $(seq 1 "$clients"); do
    f="$work/bot$i.json"
    awk -v name="bot$i" -v spawn="$(figure "$f" spawnReadyMs)" -v ready="$(figure "$f" surroundingsReadyFraction)" \
        -v sb="$(figure "$f" bytesReceivedStanding)" -v ss="$(figure "$f" standingSeconds)" \
        -v fb="$(figure "$f" bytesReceivedFlying)" -v fs="$(figure "$f" flyingSeconds)" -v end="$(figure "$f" connectionEnd)" \
        'BEGIN { printf "%s: spawnReadyMs %s, surroundingsReadyFraction %s, KB/s standing %.1f, flying %.1f, end %s\n", name, spawn, ready, sb / ss / 1024, fb / fs / 1024, end }'
done
