# Sourced by the bench scripts that replay a ride in the game's window: the Release builds they need and a
# ride recorded headless by this build (so a recording never belongs to an older game).

# build_release PROJECT...
build_release() {
    local project
    for project in "$@"; do dotnet build "$project" -c Release -v q -nologo > /dev/null; done
}

# record_ride FILE SECONDS: records the ride and prints the frame the riding starts at.
record_ride() {
    dotnet bench/Nerith.Bench/bin/Release/net10.0/Nerith.Bench.dll ride-recording "$1" "$2" | sed -n 's/^ride-from=//p'
}
