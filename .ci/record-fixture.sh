#!/usr/bin/env bash
# Records .ci/fixtures/session.rec again: five minutes of play by the scripted rider of the tests
# (tests/Nerith.Game.Tests/Replay/FiveMinuteSessionTests.cs: walk to the bike, ride out, break a
# crystal, shoot a drone down, a lap through zones 1 and 2, home to park), recorded headless by the
# test, then played by the program and recorded again by it, so the committed file is the program's own.
# A recording belongs to the game's behaviour when it was made: record it again when a change to the
# game makes the CI replay end elsewhere. Run it from the repository's root: .ci/record-fixture.sh
set -euo pipefail
raw=$(mktemp --suffix .rec)
trap 'rm -f "$raw"' EXIT
NERITH_SESSION_OUT="$raw" dotnet test tests/Nerith.Game.Tests --filter "FullyQualifiedName~FiveMinuteSessionTests" --logger "console;verbosity=normal" \
  | grep -E "NERITH_SESSION_OUT|Passed|Failed|Test Run"
[ -s "$raw" ] || { echo "record-fixture: the scripted session wrote nothing"; exit 1; }
dotnet build src/Nerith.Desktop -c Release -v quiet -nologo
dotnet src/Nerith.Desktop/bin/Release/net10.0/Nerith.dll --headless --replay "$raw" --record .ci/fixtures/session.rec | grep "Nerith:"
