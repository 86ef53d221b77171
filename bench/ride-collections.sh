#!/usr/bin/env bash
# A minute's ride at full throttle on "Master" in the window at 1280x720 (recorded headless by this build,
# replayed), with the garbage collections counted from four seconds after the lift-off: a steady ride
# should show gen-2=0. Without a display it starts its own Xvfb.
#   bench/ride-collections.sh [seconds, default 60]
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"; fi

seconds=${1:-60}
. bench/ride-common.sh
build_release src/Nerith.Desktop bench/Nerith.Bench
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
ride_from=$(record_ride "$work/ride.rec" $(( seconds + 4 )))
# One frame short of the recording's end: the measure is the ride, not whether the window ended as the
# headless recording did.
dotnet src/Nerith.Desktop/bin/Release/net10.0/Nerith.dll --size 1280x720 --replay "$work/ride.rec" --screenshot "$work/ride.png" \
    --frames $(( ride_from + (seconds + 4) * 60 - 1 )) --fps-report --fps-from $(( ride_from + 240 )) 2>&1 | grep "^fps-report"
