#!/usr/bin/env bash
# Network figures of headless game clients (the whole game scene, meshes and all) on one server over
# loopback, from --stats output:
#   spawn   a player joins a server whose spawn area another player holds: spawnReadyMs fresh, then on return
#   dig     two players side by side, one digging a shaft for 10 s: the other's remoteEditsSeen against the
#           digger's editsConfirmed, and the chunk hashes of both against the server's
#   relay   four players editing for 60 s through a relay at 100 ms each way and 5 % loss: chunk hashes
#   fly     CLIENTS players (default 16) flying each a line of its own at running speed for 60 s, the server
#           on one worker: its ticks and memory, each client's ground and bytes a second
#   pickup  two players at the spawn, one breaking the block two cells ahead, the other walking over it: who
#           took the pickup (the walker, never the breaker)
#   kill9   four players editing while the server is killed with -9, then the world started again: its files
#           parse and hold what the players saw confirmed
#   abuse   three players flying for 40 s while a bot sends 1,000 malformed or oversized messages and another
#           1,000 edits a second: the server's ticks, the senders' fate, the players' ground and bytes
# Usage: bench/net-play-figures.sh [spawn|dig|pickup|relay|fly|abuse|kill9]...   (all seven without arguments)
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${RUNS:-3}
port=${PORT:-30531}
work=${WORK:-$(mktemp -d)}
mkdir -p "$work"
[ -n "${WORK:-}" ] || trap 'kill $(jobs -p) 2>/dev/null || true; rm -rf "$work"' EXIT

dotnet build -c Release src/Blockyard -o "$work/game" >/dev/null
dotnet build -c Release tools/LossyRelay -o "$work/relay" >/dev/null
game=(dotnet "$work/game/Blockyard.dll" --config-dir "$work/config")
figure() { grep -oE "\"$2\": [^,}]+" "$1" | head -1 | sed -E 's/.*: //'; }
median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# server NAME FRAMES [OPTIONS...]: a server in the background on $port, its figures in $work/NAME.json.
server() {
    local name=$1 frames=$2
    shift 2
    "${game[@]}" --server --data-dir "$work/$name-data" --seed 12345 --port "$port" --frames "$frames" \
        --stats "$work/$name.json" "$@" >"$work/$name.log" 2>&1 &
    sleep 3
}

# client NAME FRAMES [OPTIONS...]: a headless client of the server in the background.
client() {
    local name=$1 frames=$2
    shift 2
    "${game[@]}" --connect "127.0.0.1:${CONNECT_PORT:-$port}" --headless --max-fps 60 --name "$name" --frames "$frames" \
        --data-dir "$work/$name-data" --stats "$work/$name.json" "$@" >"$work/$name.log" 2>&1 &
}

finish() { for pid in $(jobs -p); do wait "$pid" || true; done; }

spawn() {
    server spawn-server 3600
    client holder 3400
    sleep 8
    for i in $(seq 1 "$runs"); do client "fresh$i" 240; wait $!; done
    for i in $(seq 1 "$runs"); do client fresh1 240 --stats "$work/back$i.json"; wait $!; done
    finish
    echo "spawn: spawnReadyMs fresh $(for i in $(seq 1 "$runs"); do figure "$work/fresh$i.json" spawnReadyMs; done | median)" \
        "(runs: $(for i in $(seq 1 "$runs"); do figure "$work/fresh$i.json" spawnReadyMs; done | tr '\n' ' '))," \
        "returning $(for i in $(seq 1 "$runs"); do figure "$work/back$i.json" spawnReadyMs; done | median)" \
        "(runs: $(for i in $(seq 1 "$runs"); do figure "$work/back$i.json" spawnReadyMs; done | tr '\n' ' '))"
}

dig() {
    # Looking straight down, a click every 6 frames for 10 s breaks the block under the feet again and again.
    { echo "120 look 0 2000"; for f in $(seq 300 6 900); do echo "$f click 0"; done; } >"$work/dig.txt"
    server dig-server 1500
    client watcher 2400
    client digger 2400 --script "$work/dig.txt"
    finish
    echo "dig: digger editsConfirmed $(figure "$work/digger.json" editsConfirmed) of $(figure "$work/digger.json" editsRequested)," \
        "watcher remoteEditsSeen $(figure "$work/watcher.json" remoteEditsSeen)"
    python3 bench/compare-hashes.py "$work/dig-server.json" "$work/watcher.json" "$work/digger.json"
}

pickup() {
    # Both stand at the spawn looking the same way: the breaker looks 45° down and breaks the block two
    # cells ahead; its pickup falls into the hole, where the walker drops in walking over it.
    printf '120 look 0 314\n300 click 0\n' >"$work/breaker.txt"
    printf '500 hold w 120\n' >"$work/walker.txt"
    server pickup-server 1500
    client breaker 900 --script "$work/breaker.txt"
    client walker 900 --script "$work/walker.txt"
    finish
    echo "pickup: server pickupsMade $(figure "$work/pickup-server.json" pickupsMade), pickupsTaken $(figure "$work/pickup-server.json" pickupsTaken);" \
        "breaker editsConfirmed $(figure "$work/breaker.json" editsConfirmed), pickupsTaken $(figure "$work/breaker.json" pickupsTaken);" \
        "walker pickupsTaken $(figure "$work/walker.json" pickupsTaken)"
}

# Breaking and placing in turn, looking around between, for 60 s.
edit_script() {
    { echo "120 look 0 600"; for f in $(seq 300 20 3900); do echo "$f click $(( (f / 20) % 2 ))"; echo "$((f + 10)) look 40 0"; done; } >"$work/edit.txt"
}

relay() {
    edit_script
    server relay-server 4800
    dotnet "$work/relay/LossyRelay.dll" $((port + 1)) "127.0.0.1:$port" 100 0.05 >"$work/relay.log" 2>&1 &
    local relay_pid=$!
    sleep 1
    for i in 1 2 3 4; do CONNECT_PORT=$((port + 1)) client "editor$i" 6000 --script "$work/edit.txt"; done
    for pid in $(jobs -p); do [ "$pid" = "$relay_pid" ] || wait "$pid" || true; done
    kill "$relay_pid"
    echo "relay: $(cat "$work/relay.log" | tail -1); edits confirmed $(for i in 1 2 3 4; do figure "$work/editor$i.json" editsConfirmed; done | tr '\n' ' ')," \
        "refused $(for i in 1 2 3 4; do figure "$work/editor$i.json" editsRefused; done | tr '\n' ' ')"
    python3 bench/compare-hashes.py "$work/relay-server.json" "$work/editor"{1,2,3,4}.json
}

fly() {
    local clients=${CLIENTS:-16}
    server fly-server 5400 --workers 1 --max-players "$clients"
    for i in $(seq 1 "$clients"); do
        # Fly up, turn to a heading of its own, then run forward for 60 s.
        printf '30 press f\n40 hold space 240\n300 look %d 0\n320 hold w 3600\n320 hold shift 3600\n' $(( i * 97 )) >"$work/fly$i.txt"
        client "flyer$i" 4000 --workers 2 --script "$work/fly$i.txt"
    done
    finish
    echo "fly: server tickMsP50 $(figure "$work/fly-server.json" tickMsP50), tickMsP99 $(figure "$work/fly-server.json" tickMsP99)," \
        "peakWorkingSetMB $(figure "$work/fly-server.json" peakWorkingSetMB), playersPeak $(figure "$work/fly-server.json" playersPeak)"
    for i in $(seq 1 "$clients"); do
        f="$work/flyer$i.json"
        awk -v n="flyer$i" -v r="$(figure "$f" surroundingsReadyFraction)" -v t="$(figure "$f" playerTravelled)" \
            -v b="$(figure "$f" bytesReceived)" -v s="$(figure "$f" wallSeconds)" -v p="$(figure "$f" frameMsP99)" \
            'BEGIN { printf "%s: surroundingsReadyFraction %s, playerTravelled %s, KB/s received %.1f (whole run), frameMsP99 %s\n", n, r, t, b / s / 1024, p }'
    done
}

abuse() {
    server abuse-server 3600 --workers 1
    for i in 1 2 3; do
        printf '30 press f\n40 hold space 240\n300 look %d 0\n320 hold w 2400\n320 hold shift 2400\n' $(( i * 97 )) >"$work/fly$i.txt"
        client "player$i" 2800 --workers 2 --script "$work/fly$i.txt"
    done
    sleep 5
    # ABUSERS=0: the same run without the two, to set the players' figures beside.
    [ "${ABUSERS:-1}" = 0 ] || "${game[@]}" --connect "127.0.0.1:$port" --bot --bot-abuse malformed --name breaker --frames 600 \
        --data-dir "$work/breaker-data" --stats "$work/breaker.json" >"$work/breaker.log" 2>&1 &
    [ "${ABUSERS:-1}" = 0 ] || "${game[@]}" --connect "127.0.0.1:$port" --bot --bot-abuse flood --name flooder --frames 1500 \
        --data-dir "$work/flooder-data" --stats "$work/flooder.json" >"$work/flooder.log" 2>&1 &
    finish
    echo "abuse: server tickMsP50 $(figure "$work/abuse-server.json" tickMsP50), tickMsP99 $(figure "$work/abuse-server.json" tickMsP99)," \
        "malformedDrops $(figure "$work/abuse-server.json" malformedDrops), editsApplied $(figure "$work/abuse-server.json" editsApplied)," \
        "editsRefused $(figure "$work/abuse-server.json" editsRefused)"
    [ "${ABUSERS:-1}" = 0 ] || echo "breaker: $(tail -n 1 "$work/breaker.log")"
    [ "${ABUSERS:-1}" = 0 ] || echo "flooder: editsRequested $(figure "$work/flooder.json" editsRequested), editsConfirmed $(figure "$work/flooder.json" editsConfirmed)," \
        "editsRefused $(figure "$work/flooder.json" editsRefused)"
    for i in 1 2 3; do
        f="$work/player$i.json"
        awk -v n="player$i" -v r="$(figure "$f" surroundingsReadyFraction)" -v t="$(figure "$f" playerTravelled)" \
            -v b="$(figure "$f" bytesReceived)" -v s="$(figure "$f" wallSeconds)" -v p="$(figure "$f" roundTripMsP99)" \
            'BEGIN { printf "%s: surroundingsReadyFraction %s, playerTravelled %s, KB/s received %.1f, roundTripMsP99 %s\n", n, r, t, b / s / 1024, p }'
    done
}

kill9() {
    edit_script
    server kill-server 1000000
    local server_pid=$!
    local editors=()
    for i in 1 2 3 4; do client "editor$i" 6000 --script "$work/edit.txt"; editors+=($!); done
    sleep 30
    kill "-${SIGNAL:-9}" "$server_pid"
    # The editors stop with the server (writing their figures), so they hold no edit made after it went.
    kill -TERM "${editors[@]}"
    finish
    # The same world again, its four players back where their files put them: every file it reads must
    # parse, and every chunk the editors held must be as they last saw it (the server stops first, so it
    # still holds their chunks when it writes its figures).
    "${game[@]}" --server --data-dir "$work/kill-server-data" --seed 12345 --port "$port" --frames 900 \
        --stats "$work/kill-restart.json" >"$work/kill-restart.log" 2>&1 &
    sleep 3
    for i in 1 2 3 4; do
        "${game[@]}" --connect "127.0.0.1:$port" --bot --name "editor$i" --frames 1500 \
            --data-dir "$work/back$i-data" --stats "$work/back$i.json" >"$work/back$i.log" 2>&1 &
    done
    finish
    echo "kill9: edits confirmed before the kill $(for i in 1 2 3 4; do figure "$work/editor$i.json" editsConfirmed; done | tr '\n' ' ')," \
        "chunk files $(find "$work/kill-server-data" -type f -name '(*)' | wc -l)," \
        "chunks held again $(python3 -c 'import json, sys; print(len(json.load(open(sys.argv[1]))["chunkHashes"]))' "$work/kill-restart.json")," \
        "kept aside as damaged $(find "$work/kill-server-data" -name '*.damaged' | wc -l)," \
        "player files unreadable $(grep -c 'cannot be read' "$work/kill-restart.log" || true)"
    # The bots fly off, so the world served again makes chunks the editors never had, whose trees may grow
    # into chunks the editors hold: those are told apart.
    python3 bench/compare-hashes.py --later-run "$work/kill-restart.json" "$work/editor"{1,2,3,4}.json
}

for part in "${@:-spawn dig pickup relay fly abuse kill9}"; do
    for p in $part; do "$p"; done
done
