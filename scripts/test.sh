#!/usr/bin/env bash
# Runs every test of the game, window tests included, and ends with one line "N passed, N failed".
# Installs what the tests need when missing: for the window tests a virtual X server, a pointer driver
# and sound tools; for the room service across machines a Redis server and a load balancer.
set -uo pipefail
cd "$(dirname "$0")/.."

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v sox >/dev/null 2>&1 || need+=(sox)
command -v aplay >/dev/null 2>&1 || need+=(alsa-utils)
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
command -v haproxy >/dev/null 2>&1 || [ -x /usr/sbin/haproxy ] || need+=(haproxy)
if [ ${#need[@]} -gt 0 ]; then
    echo "Installing ${need[*]} for the tests..."
    SUDO=""
    [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null
fi

log=$(mktemp)
# House style: the tree must be as `dotnet format` leaves it.
if ! dotnet format Quadspin.slnx --verify-no-changes >"$log" 2>&1; then
    grep -E "(error|warning)" "$log" | sed -E 's/ \[[^]]*\]$//' | sort -u | head -n 40
    echo "The code is not formatted: run 'dotnet format Quadspin.slnx'."
    rm -f "$log"
    echo "0 passed, 1 failed"
    exit 1
fi
if ! dotnet build Quadspin.slnx -c Debug >"$log" 2>&1; then
    grep -E "error" "$log" | sort -u | head -n 40
    rm -f "$log"
    echo "0 passed, 1 failed"
    exit 1
fi
# One test project after the other: the room tests' floods and crowds and the window tests each
# want the machine to themselves.
status=0
: >"$log"
for project in tests/Quadspin.Rooms.Tests tests/Quadspin.Tests; do
    dotnet test "$project" --no-build -c Debug >>"$log" 2>&1 || status=1
done
grep -E "^\s*(Failed |Passed!|Failed!|Skipped!|Error Message)" -A 3 "$log" | grep -vE "^\s*at " || true

passed=0
failed=0
while read -r line; do
    p=$(sed -nE 's/.*Passed: *([0-9]+).*/\1/p' <<<"$line")
    f=$(sed -nE 's/.*Failed: *([0-9]+),.*/\1/p' <<<"$line")
    passed=$((passed + ${p:-0}))
    failed=$((failed + ${f:-0}))
done < <(grep -E "^\s*(Passed|Failed)! +- +Failed:" "$log")
rm -f "$log"

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
    failed=1
fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
