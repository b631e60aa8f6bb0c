#!/bin/sh
# Two windows playing together on one machine, for their figures: a host window (--host, seed 5) and a
# window joining it from the menu, two headless clients flying to and fro in front of both. Each window
# flies up a little and looks down at the world's start, where the others are. Prints each window's figures.
# Run it under an X display (xvfb-run -a -s "-screen 0 1280x800x24" bench/window-together.sh).
set -e
root=$(cd "$(dirname "$0")/.." && pwd)
out=${OUT:-$(mktemp -d)}
mkdir -p "$out"
port=${PORT:-30777}
dotnet build -c Release "$root/src/Blockyard" -o "$out/game" >/dev/null
game="$out/game/Blockyard.dll"
printf '300 press f\n320 hold space 40\n370 hold s 30\n420 look 0 314\n' > "$out/host.txt"
printf '10 pointer 640 397\n11 click 0\n20 type 127.0.0.1:%s\n22 press tab\n24 type Joiner\n26 press enter\n400 press f\n420 hold space 40\n470 hold w 30\n510 look 1257 0\n530 look 0 314\n' "$port" > "$out/join.txt"
{ echo "200 press f"; echo "210 hold space 15"; echo "240 hold d 20"; f=260; while [ $f -lt 2300 ]; do echo "$f hold a 40"; echo "$((f + 40)) hold d 40"; f=$((f + 80)); done; } > "$out/fly.txt"
dotnet "$game" --data-dir "$out/host" --config-dir "$out/host-config" --host --seed 5 --port "$port" --max-fps 60 --frames 2600 --script "$out/host.txt" --stats "$out/host.json" 2>"$out/host.log" &
sleep 8
for n in 1 2; do
  dotnet "$game" --data-dir "$out/flyer$n" --config-dir "$out/flyer$n-config" --connect "127.0.0.1:$port" --headless --name "Flyer$n" --max-fps 60 --frames 2300 --script "$out/fly.txt" 2>"$out/flyer$n.log" &
done
sleep 3
dotnet "$game" --data-dir "$out/joiner" --config-dir "$out/joiner-config" --max-fps 60 --frames 2200 --script "$out/join.txt" --stats "$out/joiner.json" 2>"$out/joiner.log"
wait
for w in host joiner; do
  python3 -c "import json,sys; d=json.load(open(sys.argv[1])); print(sys.argv[2], {k: d.get(k) for k in ('spawnReadyMs', 'frameMsP50', 'frameMsP99', 'frameMsMax')})" "$out/$w.json" "$w"
done
