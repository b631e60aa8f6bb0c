#!/usr/bin/env bash
# Where a window frame's time goes on a software renderer: one window run of DLL on a fresh data directory
# (seed 5, 1500 frames, --max-fps 0, the 1280 × 720 window on an Xvfb screen of 1280 × 800 when no display is set), printing its
# frameMsP50 and trianglesDrawnP50 with the CPU time per frame of the game's own thread (the frame loop),
# of Mesa's GL thread (which shades vertices and sets up triangles; without one the game's thread does it)
# and of Mesa's rasterising threads, read from /proc while it runs. CPU time moves less with a busy machine
# than wall time does.
#   bench/frame-cpu.sh DLL [OPTIONS...]      e.g. bench/frame-cpu.sh out/Blockyard.dll --view-distance 8
set -euo pipefail
dll=${1:?usage: bench/frame-cpu.sh DLL [OPTIONS...]}
shift
frames=1500
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
window=()
[ -n "${DISPLAY:-}" ] || window=(xvfb-run -a -s "-screen 0 1280x800x24")

"${window[@]}" dotnet "$dll" --data-dir "$work/data" --config-dir "$work/config" --seed 5 --frames "$frames" --max-fps 0 \
    --stats "$work/stats.json" "$@" >"$work/log" 2>&1 &
for _ in $(seq 200); do
    pid=$(pgrep -f "^dotnet $dll --data-dir $work/data" | head -1 || true)
    [ -n "$pid" ] && break
    sleep 0.05
done
[ -n "$pid" ] || { echo "frame-cpu.sh: the game did not start" >&2; cat "$work/log" >&2; exit 1; }

# Ticks of user and system time: the game's thread, Mesa's own GL thread where it runs one, and the sum of
# the rasterisers (the last reading before the process ends; threads are read one by one, so a thread that
# just ended may be missed).
main=0
driver=0
raster=0
while kill -0 "$pid" 2>/dev/null; do
    m=$(awk '{ print $14 + $15 }' "/proc/$pid/task/$pid/stat" 2>/dev/null || true)
    [ -n "$m" ] && main=$m
    read -r d r < <(for t in /proc/"$pid"/task/*; do
            case "$(cat "$t/comm" 2>/dev/null)" in
                llvmpipe*) echo "r $(awk '{ print $14 + $15 }' "$t/stat" 2>/dev/null)";;
                *:gl*) echo "d $(awk '{ print $14 + $15 }' "$t/stat" 2>/dev/null)";;
            esac
        done | awk '$1 == "d" { d += $2 } $1 == "r" { r += $2 } END { print d + 0, r + 0 }')
    [ "$d" -gt 0 ] && driver=$d
    [ "$r" -gt 0 ] && raster=$r
    sleep 0.2
done
wait || true
figure() { grep -oE "\"$1\": [^,}]+" "$work/stats.json" | head -1 | sed -E 's/.*: //'; }
awk -v m="$main" -v d="$driver" -v r="$raster" -v hz="$(getconf CLK_TCK)" -v f="$frames" -v p50="$(figure frameMsP50)" -v t="$(figure trianglesDrawnP50)" \
    'BEGIN { printf "frameMsP50 %s  trianglesDrawnP50 %s  game thread CPU ms/frame %.2f  GL thread %.2f  rasterisers %.2f\n", p50, t, m * 1000 / hz / f, d * 1000 / hz / f, r * 1000 / hz / f }'
