#!/usr/bin/env bash
# Records .ci/fixtures/walk.rec again: a walk out of the hangar, driven by keys in the window.
# A recording belongs to the game's behaviour when it was made: record it again when a change to the
# game makes the CI replay end elsewhere. Run it under Xvfb from the repository's root:
#   xvfb-run -a -s "-screen 0 1280x720x24" .ci/record-fixture.sh
set -euo pipefail
data=$(mktemp -d)
out=$(mktemp)
G="dotnet src/Nerith.Desktop/bin/Release/net10.0/Nerith.dll"
$G --scene Master --frames 1800 --data-dir "$data" --record .ci/fixtures/walk.rec > "$out" 2>&1 &
pid=$!
sleep 12
win=$(xdotool search --name Nerith | head -1)
xdotool windowfocus $win 2>/dev/null
hold() { xdotool keydown $1; sleep $2; xdotool keyup $1; sleep 0.3; }
hold w 2; hold d 0.6; hold w 2; hold e 0.3; sleep 6
hold w 6; hold a 1; hold w 5; hold space 0.3; hold w 3; hold space 0.3; hold d 1.5; hold w 8
hold space 0.3; hold w 6; hold s 1; hold a 2; hold w 10; hold e 0.3; hold w 10
wait $pid
grep "Nerith:" "$out"
