#!/usr/bin/env bash
# The game's renderer against a bare scene (bench/Nerith.BareScene: a terrain of about the same triangle
# count as "Master" once drew and 200 cubes, the default shader, nothing else), uncapped: "Master" in
# the hangar's opening view, then riding at full throttle over the dunes (a ride recorded headless by
# this build, replayed in the window), each run back to back with the bare scene, RUNS alternations (3),
# and the median of the ratios game / bare, with the machine's load on every row (the figures swing
# with it). The bare scene is seen from a rider's eye (1.7 m over the ground, looking level, far clip
# 2,000 m, the cubes 40-600 m ahead) unless BARE=overview (from 90 m up, terrain filling the screen).
# SIZE sets the window (1280x720, or 1920x1080); THREADS limits the software rasteriser's threads
# (LP_NUM_THREADS) for both programs, as on a smaller machine. Run from anywhere; without a display it
# starts its own Xvfb of the window's size.
#   bench/compare-bare.sh      RUNS=5 FRAMES=900 SIZE=1920x1080 THREADS=8 bench/compare-bare.sh
set -euo pipefail
cd "$(dirname "$0")/.."
size=${SIZE:-1280x720}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 ${size}x24" "$0" "$@"; fi

runs=${RUNS:-3}
frames=${FRAMES:-600}
bare_view=${BARE:-rider}
if [ -n "${THREADS:-}" ]; then export LP_NUM_THREADS=$THREADS; fi
. bench/ride-common.sh
build_release src/Nerith.Desktop bench/Nerith.BareScene bench/Nerith.Bench
game="dotnet src/Nerith.Desktop/bin/Release/net10.0/Nerith.dll --size $size --fps-report"
bare="dotnet bench/Nerith.BareScene/bin/Release/net10.0/Nerith.BareScene.dll --frames $frames --size $size --view $bare_view"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The ride: counted from two seconds after the lift-off, for FRAMES frames.
ride_seconds=$(( frames / 60 + 5 ))
ride_from=$(record_ride "$work/ride.rec" "$ride_seconds")
ride_from=$(( ride_from + 120 ))

fps() { sed -n 's/^fps-report: frames=.* fps=\([0-9.]*\) .*/\1/p' "$1" | head -1; }

hangar() { $game --scene Master --screenshot "$work/hangar.png" --frames $(( frames + 30 )) --data-dir "$(mktemp -d -p "$work")" > "$1" 2>&1 || true; }
ride() { $game --replay "$work/ride.rec" --screenshot "$work/ride.png" --fps-from "$ride_from" --frames $(( ride_from + frames )) > "$1" 2>&1 || true; }

load() { cut -d' ' -f1 /proc/loadavg; }
echo "size $size, bare view $bare_view, rasteriser threads ${LP_NUM_THREADS:-$(nproc)} of $(nproc) cores"
echo "load before: $(uptime)"
printf '%-7s %4s %9s %9s %7s %6s\n' view run game-fps bare-fps ratio load
for view in hangar ride; do
    ratios=()
    for run in $(seq "$runs"); do
        "$view" "$work/$view-$run.txt"
        $bare > "$work/bare-$view-$run.txt" 2>&1
        g=$(fps "$work/$view-$run.txt"); b=$(fps "$work/bare-$view-$run.txt")
        if [ -z "$g" ] || [ -z "$b" ]; then
            echo "run $view $run printed no frame report:"; tail -5 "$work/$view-$run.txt" "$work/bare-$view-$run.txt"; exit 1
        fi
        r=$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.3f", g / b }')
        ratios+=("$r")
        printf '%-7s %4s %9s %9s %7s %6s\n' "$view" "$run" "$g" "$b" "$r" "$(load)"
    done
    median=$(printf '%s\n' "${ratios[@]}" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }')
    echo "$view: median ratio $median"
    grep -h "per frame\|collections" "$work/$view-$runs.txt" | sed "s/^/  $view /"
done
grep -h "per frame" "$work/bare-ride-$runs.txt" | sed 's/^/  bare /'
echo "load after: $(uptime)"
