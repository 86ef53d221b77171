#!/usr/bin/env bash
# The crash-consistency test at a larger count: the churn writer killed with SIGKILL N times (default
# 1000) at random moments, every file checked after each kill and on each restart; then a fifth as many
# kills of a run that records, each recording checked to be refused as cut off or to play to its cut.
#   bench/crash-kills.sh [kills] [seed]
set -euo pipefail
cd "$(dirname "$0")/.."
NERITH_KILLS="${1:-1000}" NERITH_KILL_SEED="${2:-20261224}" \
  dotnet test tests/Nerith.Game.Tests --filter "FullyQualifiedName~CrashConsistencyTests.Saves_and_preferences_survive_random_kills_of_their_writer|FullyQualifiedName~CrashConsistencyTests.A_recording_killed_at_random" \
  --logger "console;verbosity=detailed" | grep -E "kills over|kills of|Passed |Failed |holds|decode|unclean|acknowledged"
