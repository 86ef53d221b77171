#!/usr/bin/env bash
# Ten minutes' ride at full throttle on "Master" in the window, uncapped (a ride recorded headless by this
# build, replayed at its fixed step): the frame times after the first minute (p99 against the median),
# the garbage collections after the first minute, and the game's resident memory from minute 2 to the end
# (read every two seconds; a reading's minute of the ride is told from its share of the run's wall time,
# the run being a steady ride but for its first seconds), and the slowest frames with what happened in them.
# The load is printed with the figures.
# SIZE sets the window (1280x720 or 1920x1080), THREADS the software rasteriser's threads (LP_NUM_THREADS).
# Without a display it starts its own Xvfb of the window's size.
#   bench/ride-ten-minutes.sh [minutes, default 10]      SIZE=1920x1080 THREADS=8 bench/ride-ten-minutes.sh
set -euo pipefail
cd "$(dirname "$0")/.."
size=${SIZE:-1280x720}
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 ${size}x24" "$0" "$@"; fi
if [ -n "${THREADS:-}" ]; then export LP_NUM_THREADS=$THREADS; fi

minutes=${1:-10}
. bench/ride-common.sh
build_release src/Nerith.Desktop bench/Nerith.Bench
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
seconds=$(( minutes * 60 + 4 ))
ride_from=$(record_ride "$work/ride.rec" "$seconds")
frames=$(( ride_from + seconds * 60 - 1 ))
minute_one=$(( ride_from + 3600 ))

echo "size $size, rasteriser threads ${LP_NUM_THREADS:-$(nproc)} of $(nproc) cores, $minutes minutes from frame $ride_from"
echo "load before: $(uptime)"
start=$(date +%s.%N)
dotnet src/Nerith.Desktop/bin/Release/net10.0/Nerith.dll --size "$size" --replay "$work/ride.rec" --screenshot "$work/ride.png" \
    --frames "$frames" --fps-report --fps-from "$minute_one" > "$work/game.txt" 2>&1 &
game=$!
while kill -0 "$game" 2> /dev/null; do
    rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$game/status" 2> /dev/null || true)
    [ -n "$rss" ] && echo "$(date +%s.%N) $rss $(cut -d' ' -f1 /proc/loadavg)" >> "$work/rss.txt"
    sleep 2
done
wait "$game" || { echo "the ride failed:"; tail -5 "$work/game.txt"; exit 1; }
end=$(date +%s.%N)
grep "^fps-report\|^  frame " "$work/game.txt"

# The report's median and p99 are those after the first minute; the readings are placed on the ride by time.
awk -v start="$start" -v end="$end" -v from="$ride_from" -v frames="$frames" -v minutes="$minutes" '
    /^fps-report: frames=/ { for (i = 1; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] } ; next }
    FILENAME ~ /rss/ {
        frame = ($1 - start) / (end - start) * frames
        minute = (frame - from) / 3600
        load += $3; loads++
        if (minute < 2) next
        if (first == "") first = $2
        last = $2; if (lo == "" || $2 < lo) lo = $2; if ($2 > hi) hi = $2
    }
    END {
        sub(/ms/, "", v["median"]); sub(/ms/, "", v["p99"])
        printf "ride: p99 %.2f ms / median %.2f ms = %.2f\n", v["p99"], v["median"], v["p99"] / v["median"]
        if (first == "") { print "ride: no memory readings after minute 2"; exit }
        printf "ride: resident memory minute 2 to %d: first %.0f MB, last %.0f MB, lowest %.0f MB, highest %.0f MB, spread %.1f %% of the lowest\n",
            minutes, first / 1024, last / 1024, lo / 1024, hi / 1024, (hi - lo) / lo * 100
        printf "ride: mean load over the run %.1f\n", load / loads
    }' "$work/game.txt" "$work/rss.txt"
echo "load after: $(uptime)"
