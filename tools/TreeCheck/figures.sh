#!/bin/sh
# The tree figures: for seeds 777, 4242 and 31, a fresh 5,000-frame headless run and a second entry into the
# same world, each followed by the tree check (within 40 units of the start, and over the whole world).
# Usage, from the repository root: tools/TreeCheck/figures.sh OUT_DIR [game options, e.g. --fixed-step]
set -e
out=$1; shift
dotnet build src/Blockyard -c Release > /dev/null
dotnet build tools/TreeCheck > /dev/null
game=$(ls src/Blockyard/bin/Release/net10.0/*/Blockyard.dll)
check=tools/TreeCheck/bin/Debug/net10.0/TreeCheck.dll
for seed in 777 4242 31; do
  data=$out/$seed; rm -rf "$data"; mkdir -p "$data"
  for run in 1 2; do
    dotnet "$game" --headless "$@" --frames 5000 --data-dir "$data" --world w --seed "$seed" --stats "$data/run$run.json" > "$data/run$run.log" 2>&1
    start=$(python3 -c "import json;p=json.load(open('$data/run1.json'))['playerStartPosition'];print(p['x'],p['z'])")
    echo "seed $seed run $run: $(python3 -c "import json;j=json.load(open('$data/run$run.json'));print('pendingBlocks', j['pendingBlocks'], 'pendingBlocksLost', j['pendingBlocksLost'])")"
    dotnet "$check" "$data/Worlds/w" $start 40 | grep "^trees within"
    dotnet "$check" "$data/Worlds/w" $start 1000 | tail -4
  done
done
