#!/usr/bin/env bash
# Two copies of the game on one data folder: the second must exit at once with code 5 and write
# nothing, whichever starts first and however close together; then the copy that runs is killed
# at a random instant and the next start must find one whole save (the four files the save
# manifest names, none from another copy) and nothing left running.
#
#   tools/twocopies.sh [TRIALS] [DIR] [SEED]     (defaults: 60, /tmp/drel-twocopies, 1)
set -u
trials=${1:-60}
dir=${2:-/tmp/drel-twocopies}
RANDOM=${3:-1}
cd "$(dirname "$0")/.."
dotnet build -c Release src/Drel.Desktop >/dev/null || exit 1
game=src/Drel.Desktop/bin/Release/net10.0/DrelMart
a_out=$(mktemp) b_out=$(mktemp)

rm -rf "$dir"
refused=0 both=0 mixes=0 orphans=0 other=0
for ((t = 1; t <= trials; t++)); do
    "$game" --headless --autopilot --days 3 --seed "$t" --data-dir "$dir" >"$a_out" 2>&1 &
    a=$!
    sleep "0.$(printf '%03d' $((RANDOM % 300)))"
    "$game" --headless --autopilot --days 3 --seed "$((t + 1000))" --data-dir "$dir" >"$b_out" 2>&1 &
    b=$!
    # The second copy should be refused within moments; give it three seconds.
    for ((i = 0; i < 150; i++)); do kill -0 $b 2>/dev/null || break; sleep 0.02; done
    # Then the copy that runs is killed where it stands.
    sleep "0.$(printf '%03d' $((RANDOM % 1000)))"
    for p in $a $b; do kill -9 "$p" 2>/dev/null; done
    wait $a 2>/dev/null; ca=$?
    wait $b 2>/dev/null; cb=$?
    # A copy that got past the lock says so in the log (its seed): both there means two writers.
    ran=0
    grep -q "seed $t, " "$dir/drel.log" 2>/dev/null && ran=$((ran + 1))
    grep -q "seed $((t + 1000)), " "$dir/drel.log" 2>/dev/null && ran=$((ran + 1))
    if [ $ran -eq 2 ]; then both=$((both + 1)); echo "trial $t: both copies ran (exit codes $ca and $cb)"
    elif [ $ca -eq 5 ] || [ $cb -eq 5 ]; then refused=$((refused + 1))
    else other=$((other + 1)); echo "trial $t: exit codes $ca and $cb"
    fi
    left=$(pgrep -f -- "--data-dir $dir")
    if [ -n "$left" ]; then orphans=$((orphans + 1)); for p in $left; do kill -9 "$p"; done; fi
    # The next start: the files must be the ones the manifest committed.
    "$game" --headless --frames 1 --scene shop --data-dir "$dir" >/dev/null 2>&1
    # (A hire end capped at load is no mix: each autopilot run starts its device clock afresh.)
    if grep -qE "is not the one the last save wrote|is damaged" "$dir/drel.log"; then
        mixes=$((mixes + 1)); echo "trial $t: $(grep -E "is not the one|is damaged" "$dir/drel.log" | head -2 | tr '\n' ' ')"
    fi
    : >"$dir/drel.log"
done
rm -f "$a_out" "$b_out"
echo "trials: $trials; second copy refused: $refused; both ran: $both; other outcomes: $other; mixed or damaged saves: $mixes; orphans: $orphans"
[ $both -eq 0 ] && [ $mixes -eq 0 ] && [ $orphans -eq 0 ]
