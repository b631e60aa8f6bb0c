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
    message=$(grep -m1 -E '^Blockyard: |cannot be saved|kept as|could not be kept' "$log" | cut -c1-160)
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
if mkdir -p "$d" && mount -t tmpfs -o size=256k tmpfs "$d" 2>/dev/null; then
    row "disk full (256 KB tmpfs)" "$d" $game --headless --data-dir "$d" --seed 1 --frames 600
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
order=$(strace -f -qq -e trace=openat,fsync,close,rename,renameat2 $game --headless --data-dir "$d" --seed 1 --frames 200 2>&1 >/dev/null \
    | grep -m1 -A3 -F ').writing' | grep -oE '(openat|fsync|close|rename[a-z0-9]*)\(' | tr -d '(' | tr '\n' ' ')
echo "| durable write of one chunk file | \`strace -f -e openat,fsync,close,rename $game ...\` | 0 | system calls in order: $order | | |"
