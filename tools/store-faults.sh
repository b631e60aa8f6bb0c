#!/usr/bin/env bash
# Reproduces the store and start-up faults from the command line, each on a scratch data directory, and
# prints one table row per case: the command, its exit code, its message (the "Blockyard:" line or the
# store's log line), the seconds it took, and whether everything on disk before is still there unchanged
# (things kept aside count as kept). Needs Linux; the full-disk case needs root to mount a small tmpfs.
set -uo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Blockyard -c Release -v q -nologo >/dev/null || exit 1
game="dotnet $(ls src/Blockyard/bin/Release/net10.0/*/Blockyard.dll)"
scratch=$(mktemp -d /tmp/blockyard-faults.XXXX)
trap 'rm -rf "$scratch"' EXIT
bound=300

# Every path below a directory with a checksum of each regular file (FIFOs and devices by kind only).
snapshot() { (cd "$1" && find . -mindepth 1 \( -type f -printf '%p ' -exec md5sum {} \; -o ! -type f -printf '%p %y\n' \) | sed 's/  .*//' | sort); }

# What was there before, kept aside or not: "KEY" may now live at "KEY.damaged".
unchanged() {
    local before=$1 after=$2 line path what
    while IFS= read -r line; do
        path=${line% *} what=${line##* }
        # the thing itself kept aside, or a file inside a directory kept aside
        grep -qxF "$line" "$after" || grep -qxF "$path.damaged $what" "$after" || grep -qxF "${path/)\//).damaged/} $what" "$after" || return 1
    done < "$before"
}

row() { # name, data dir ("-": a world played on, whose files the game rewrites), then the command (an "env ..." prefix allowed)
    local name=$1 data=$2; shift 2
    local before="$scratch/before" after="$scratch/after" log="$scratch/log" start code message kept
    [ "$data" = - ] || { mkdir -p "$data"; snapshot "$data" > "$before"; }
    start=$(date +%s.%N)
    timeout $bound "$@" >/dev/null 2>"$log"; code=$?
    local took; took=$(printf '%.1f' "$(echo "$(date +%s.%N) - $start" | bc)")
    if [ "$data" = - ]; then kept=played; else snapshot "$data" > "$after"; unchanged "$before" "$after" && kept=yes || kept=NO; fi
    message=$(grep -m1 -E '^Blockyard: |cannot be saved|could not be saved|kept as|could not be kept|Removed|beyond the world' "$log" | cut -c1-160)
    printf '| %s | `%s` | %s | %s | %s s | %s |\n' "$name" "${*//$scratch/S}" "$code" "${message//|/\\|}" "$took" "$kept"
}

echo "| case | command | exit | message | time | disk before unchanged |"
echo "|---|---|---|---|---|---|"

d=$scratch/seedless; mkdir -p "$d/Worlds/Hills"; echo -1 > "$d/Worlds/Hills/(0.0, 0.0, 0.0)"
row "named world, seed file missing" "$d" $game --headless --data-dir "$d" --world Hills --frames 10
row "... repaired with --seed" - $game --headless --data-dir "$d" --world Hills --seed 5 --frames 10

d=$scratch/unnamed; mkdir -p "$d/Worlds"; printf 5 > "$d/Worlds/seed"; echo -1 > "$d/Worlds/(0.0, 0.0, 0.0)"
row "unnamed world of seed 5, --seed 7" "$d" $game --headless --data-dir "$d" --seed 7 --frames 10
d=$scratch/unnamed-lost; mkdir -p "$d/Worlds"; echo -1 > "$d/Worlds/(0.0, 0.0, 0.0)"
row "unnamed world, seed file missing" "$d" $game --headless --data-dir "$d" --seed 7 --frames 10

d=$scratch/names
for name in seed '(0.0, 0.0, 0.0)' Hills.meta .lock "$(printf 'w%.0s' {1..65})"; do
    row "new world named \"${name:0:20}\"" "$d" $game --headless --data-dir "$d" --world "$name" --frames 10
done

printf 'a file' > "$scratch/data-file"
row "data path is a file" "$scratch/unused" $game --headless --data-dir "$scratch/data-file" --seed 1 --frames 10
row "data path not writable" "$scratch/unused" $game --headless --data-dir /proc/blockyard --seed 1 --frames 10

d=$scratch/args
row "empty --data-dir" "$d" $game --headless --data-dir '' --seed 1
row "empty --web-page" "$d" $game --headless --data-dir "$d" --web-page ''
row "--seed without value" "$d" $game --headless --data-dir "$d" --seed
row "no display" "$d" env -u DISPLAY -u WAYLAND_DISPLAY $game --data-dir "$d" --seed 1 --frames 10
row "display that cannot open" "$d" env DISPLAY=:77 $game --data-dir "$d" --seed 1 --frames 10

d=$scratch/full
if mkdir -p "$d" && mount -t tmpfs -o size=2m tmpfs "$d" 2>/dev/null; then
    row "disk full (2 MB tmpfs): exit code 3" "$d" $game --headless --data-dir "$d" --seed 1 --frames 600
    echo "|   lost | | | $(grep -m1 -F 'chunks could not be saved' "$scratch/log" | cut -c1-100) | | |"
    umount "$d"
else
    echo "| disk full | (skipped: mounting a tmpfs needs root) | | | | |"
fi

# Odd things at the chunk paths of the start column (x 0, z 0), where the first chunks load.
d=$scratch/fifo; mkdir -p "$d/Worlds"; printf 0 > "$d/Worlds/seed"
for y in $(seq 0 16 160); do mkfifo "$d/Worlds/(0.0, $y.0, 0.0)"; done
row "FIFOs at 11 chunk paths, 3000 frames" "$d" $game --headless --data-dir "$d" --seed 0 --frames 3000
echo "|   kept aside | | | $(find "$d/Worlds" -name '*.damaged' -type p | wc -l) FIFOs, $(find "$d/Worlds" -maxdepth 1 -name '(*)' -type f | wc -l) chunk files written | | |"
d=$scratch/huge; mkdir -p "$d/Worlds"; printf 0 > "$d/Worlds/seed"
for y in $(seq 0 16 160); do truncate -s 3G "$d/Worlds/(0.0, $y.0, 0.0)"; done
row "3 GB sparse files at 11 chunk paths" "$d" $game --headless --data-dir "$d" --seed 0 --frames 3000
echo "|   kept aside | | | $(find "$d/Worlds" -name '*.damaged' -size +1G | wc -l) files of 3 GB | | |"
d=$scratch/dirs; mkdir -p "$d/Worlds"; printf 0 > "$d/Worlds/seed"
for y in $(seq 0 16 160); do mkdir "$d/Worlds/(0.0, $y.0, 0.0)"; touch "$d/Worlds/(0.0, $y.0, 0.0)/inside"; done
row "directories at 11 chunk paths" "$d" $game --headless --data-dir "$d" --seed 0 --frames 3000
echo "|   kept aside | | | $(find "$d/Worlds" -maxdepth 1 -name '*.damaged' -type d | wc -l) directories, $(find "$d/Worlds" -maxdepth 1 -name '(*)' -type f | wc -l) chunk files written | | |"

d=$scratch/two; mkdir -p "$d"
$game --headless --data-dir "$d" --world Hills --seed 3 >/dev/null 2>&1 &
first=$!
for _ in $(seq 100); do [ -e "$d/Worlds/Hills/.lock" ] && break; sleep 0.1; done; sleep 1
kill -STOP $first  # holds the lock but writes nothing while the second one tries
row "second process on one world" "$d" $game --headless --data-dir "$d" --world Hills --frames 10
kill -9 $first; wait $first 2>/dev/null
row "... after the first was killed" - $game --headless --data-dir "$d" --world Hills --frames 10

d=$scratch/durable; mkdir -p "$d"
# One writer thread's calls from the creation of a temporary file to its rename (threads interleave in the trace).
strace -f -qq -e trace=openat,pwrite64,fsync,close,rename,renameat2 -o "$scratch/strace" $game --headless --data-dir "$d" --seed 1 --frames 200 >/dev/null 2>&1
thread=$(grep -m1 -F ').writing' "$scratch/strace" | cut -d' ' -f1)
order=$(grep "^$thread " "$scratch/strace" | grep -v -e resumed -e '^[0-9]* *+++' | grep -m1 -A4 -F '.writing", O_WRONLY|O_CREAT|O_EXCL' \
    | grep -oE '(openat|pwrite64|fsync|close|rename[a-z0-9]*)\(.*' | sed -E 's/^(openat)\([^,]*, "[^"]*", ([A-Z_|]*).*/\1(\2)/; s/^(pwrite64|fsync|close|rename[a-z0-9]*)\(.*/\1/' | tr '\n' ' ')
echo "| durable write of one chunk file | \`strace -f -e openat,pwrite64,fsync,close,rename $game ...\` | 0 | one thread's calls in order: $order | | |"

# Links at the temporary names of the 27 chunks around the start and of the player file, as a copied world
# may carry: nothing outside the store is written through them.
d=$scratch/links; mkdir -p "$d/Worlds/Links"; printf 1 > "$d/Worlds/Links/seed"; echo "not the store's" > "$scratch/outside"
for x in -16 0 16; do for y in 64 80 96; do for z in -16 0 16; do ln -s "$scratch/outside" "$d/Worlds/Links/($x.0, $y.0, $z.0).writing"; done; done; done
ln -s "$scratch/outside" "$d/Worlds/Links/player.json.writing"
outside=$(md5sum < "$scratch/outside")
row "links at 28 temporary names, 300 frames" - $game --headless --data-dir "$d" --world Links --frames 300
echo "|   the file they link to | | | $([ "$(md5sum < "$scratch/outside")" = "$outside" ] && echo unchanged || echo OVERWRITTEN), $(find "$d" -type l | wc -l) links left | | |"

# A player stored far beyond the world starts at the world's start.
d=$scratch/far; $game --headless --data-dir "$d" --world Far --seed 1 --frames 50 >/dev/null 2>&1
sed -i 's/"x": [-0-9.eE+]*/"x": 2.2e9/' "$d/Worlds/Far/player.json"
row "player.json at x = 2.2e9, 300 frames" - $game --headless --data-dir "$d" --world Far --frames 300 --stats "$scratch/far.json"
echo "|   figures | | | $(grep -oE '"spawnReadyMs": *[^,]*' "$scratch/far.json"), start $(tr -d ' \n' < "$scratch/far.json" | grep -oE '"playerStartPosition":\{[^}]*\}') | | |"

# What is no file where the player file, the settings file or a play script belongs.
odd() { case $1 in fifo) mkfifo "$2" ;; zero) ln -s /dev/zero "$2" ;; sparse) truncate -s 3G "$2" ;; esac; }
for file in player.json settings.txt script; do
    for kind in fifo zero sparse; do
        d=$scratch/odd-$file-$kind; mkdir -p "$d/data/Worlds/Hills" "$d/config"; printf 5 > "$d/data/Worlds/Hills/seed"
        extra=()
        case $file in
            player.json) odd $kind "$d/data/Worlds/Hills/player.json" ;;
            settings.txt) odd $kind "$d/config/settings.txt" ;;
            script) odd $kind "$d/play.txt"; extra=(--script "$d/play.txt") ;;
        esac
        row "$kind as $file" "$d" $game --headless --data-dir "$d/data" --config-dir "$d/config" --world Hills --frames 300 "${extra[@]}"
    done
done

# A logout or Ctrl+C while walking: the run ends as a quit does.
d=$scratch/term; echo "0 hold w 100000" > "$scratch/walk.txt"
for signal in TERM INT HUP; do
    rm -rf "$d"
    # Started through Python so that SIGINT is not ignored, as it is for a background job of a script.
    python3 -c 'import os, signal, sys; signal.signal(signal.SIGINT, signal.SIG_DFL); os.execvp(sys.argv[1], sys.argv[1:])' \
        $game --headless --data-dir "$d" --world Walk --seed 1 --max-fps 60 --script "$scratch/walk.txt" --stats "$scratch/term.json" >/dev/null 2>&1 &
    pid=$!; sleep 4; kill -$signal $pid; wait $pid; code=$?
    echo "| SIG$signal after 4 s of walking | \`kill -$signal\` | $code | player.json at $(tr -d ' \n' < "$d/Worlds/Walk/player.json" | grep -oE '"position":\{[^}]*\}'), the run ended at $(tr -d ' \n' < "$scratch/term.json" | grep -oE '"playerPosition":\{[^}]*\}') | | |"
done

# A chunk file with a line holding an id no block has, and a loop of links at a chunk path near the start.
d=$scratch/ids; $game --headless --data-dir "$d" --world Ids --seed 1 --frames 100 >/dev/null 2>&1
sed -i '18s/.*/255/' "$d/Worlds/Ids/(0.0, 80.0, 0.0)"
row "a chunk file with a line 255" - $game --headless --data-dir "$d" --world Ids --frames 300
echo "|   that cell | | | line 18 kept aside: $(sed -n 18p "$d/Worlds/Ids/(0.0, 80.0, 0.0).damaged"), written afresh: $(sed -n 18p "$d/Worlds/Ids/(0.0, 80.0, 0.0)") | | |"
d=$scratch/loop; mkdir -p "$d/Worlds/Loop"; printf 1 > "$d/Worlds/Loop/seed"; ln -s "(0.0, 80.0, 0.0)" "$d/Worlds/Loop/(0.0, 80.0, 0.0)"
row "a loop of links at a chunk path, 300 frames" - $game --headless --data-dir "$d" --world Loop --frames 300 --stats "$scratch/loop.json"
echo "|   figures | | | $(grep -oE '"spawnReadyMs": *[^,]*' "$scratch/loop.json") | | |"
