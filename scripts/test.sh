#!/usr/bin/env bash
# Runs every test of the game, window tests included, and ends with one line "N passed, N failed".
# Installs what the tests need when missing: for the window tests a virtual X server, a pointer driver
# and sound tools; for the room service across machines a Redis server and a load balancer.
# --quick leaves out the window tests (real windows under Xvfb) and the load tests (crowds and floods
# of thousands of connections), and skips the format check.
# The whole output is kept in TestResults/test-output.log, and each project's results in a TRX file
# beside it; a test that hangs for 10 minutes is stopped with a dump of where it hung.
set -uo pipefail
cd "$(dirname "$0")/.."

quick=0
[ "${1:-}" = "--quick" ] && quick=1

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v sox >/dev/null 2>&1 || need+=(sox)
command -v aplay >/dev/null 2>&1 || need+=(alsa-utils)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
command -v haproxy >/dev/null 2>&1 || [ -x /usr/sbin/haproxy ] || need+=(haproxy)
# The window tests close the game with a signal through kill, which a minimal system lacks.
[ -x /bin/kill ] || [ -x /usr/bin/kill ] || need+=(procps)
if [ ${#need[@]} -gt 0 ]; then
    echo "Installing ${need[*]} for the tests..."
    SUDO=""
    [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi

mkdir -p TestResults
rm -f TestResults/*.trx
log=TestResults/test-output.log
# House style: the tree must be as `dotnet format` leaves it.
if [ "$quick" -eq 0 ] && ! dotnet format Quadspin.slnx --verify-no-changes >"$log" 2>&1; then
    grep -E "(error|warning)" "$log" | sed -E 's/ \[[^]]*\]$//' | sort -u | head -n 40
    echo "The code is not formatted: run 'dotnet format Quadspin.slnx'."
    echo "0 passed, 1 failed"
    exit 1
fi
if ! dotnet build Quadspin.slnx -c Debug >"$log" 2>&1; then
    grep -E "error" "$log" | sort -u | head -n 40
    echo "0 passed, 1 failed"
    exit 1
fi
# Nothing a test runs may write outside its own folders: the tests run with a fresh, empty HOME
# (the SDK keeps its own home and package cache), looked at afterwards; and anything newer than
# this mark in the player's own settings or state fails the run too.
mark=TestResults/.started
touch "$mark"
test_home=$(mktemp -d)
export DOTNET_CLI_HOME="${DOTNET_CLI_HOME:-$HOME}" NUGET_PACKAGES="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
status=0
: >"$log"
run_project() {
    local project=$1 filter=${2:-}
    env -u XDG_CONFIG_HOME -u XDG_STATE_HOME -u XDG_DATA_HOME -u XDG_CACHE_HOME HOME="$test_home" \
        dotnet test "$project" --no-build -c Debug ${filter:+--filter "$filter"} --results-directory TestResults \
        --logger "trx;LogFilePrefix=$(basename "$project")" --blame-hang-timeout 10m
}
if [ "$quick" -eq 1 ]; then
    # The quick tier runs the two projects side by side, each into a log of its own: what the game's
    # online tests wait for on timers runs on clocks they move, so a busy machine does not fail them.
    run_project tests/Quadspin.Rooms.Tests "Tier!=Load" >TestResults/rooms-output.log 2>&1 &
    rooms=$!
    run_project tests/Quadspin.Tests "FullyQualifiedName!~Window" >TestResults/game-output.log 2>&1 &
    game=$!
    wait "$rooms" || status=1
    wait "$game" || status=1
    cat TestResults/rooms-output.log TestResults/game-output.log >>"$log"
    rm -f TestResults/rooms-output.log TestResults/game-output.log
else
    # One project after the other: the room tests' floods and crowds and the window tests each want
    # the machine to themselves.
    run_project tests/Quadspin.Rooms.Tests >>"$log" 2>&1 || status=1
    run_project tests/Quadspin.Tests >>"$log" 2>&1 || status=1
fi
# Each failure whole (its message and output, not its stack), then the projects' totals.
awk '/^[[:space:]]*Failed [^!]/ { show = 1; lines = 0 }
     /^[[:space:]]*(Passed|Failed|Skipped)!/ { print; show = 0; next }
     show && !/^[[:space:]]+at / && lines++ < 60 { print }' "$log" || true

passed=0
failed=0
while read -r line; do
    p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
    f=$(sed -nE 's/.*Failed: *([0-9]+),.*/\1/p' <<<"$line")
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
done < <(grep -E "^\s*(Passed|Failed)! +- +Failed:" "$log")

touched=$(find "${XDG_CONFIG_HOME:-$HOME/.config}/quadspin" "${XDG_STATE_HOME:-$HOME/.local/state}/quadspin" \
    -newer "$mark" 2>/dev/null | head -n 5)
left=$(cd "$test_home" && find . -mindepth 1 -maxdepth 4 | head -n 5)
rm -rf "$test_home"
if [ -n "$touched$left" ]; then
    echo "A test wrote outside its own folders:"
    echo "$touched"
    [ -z "$left" ] || sed 's|^\.|  the fresh HOME: ~|' <<<"$left"
    failed=$((failed + 1))
fi

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
    failed=1
fi
echo "The whole output and the results: $(pwd)/TestResults"
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
