#!/usr/bin/env bash
# The money case: kills the game (the real binary, the autopilot playing a shop day with customers
# paying by cash, by card and, once it has hired one, through the cashier) at random instants, so
# at random physics steps, then plays the next day from what the kill left. That run's hourly
# conservation check (cash = cash at its start + takings + rewards - orders; items; customers and
# their records; the save read back) must hold. Counts kills, broken checks and orphans (a process
# still holding the folder after the kill).
#
#   tools/moneykill.sh [KILLS] [DIR] [SEED] [CASHIER]   (defaults: 200, /tmp/drel-moneykill, 1, 1)
# CASHIER 0 takes the energy away before each run, so the autopilot never hires and serves the
# register itself (cash and card); 1 gives it the energy to keep the cashier hired.
set -u
kills=${1:-200}
dir=${2:-/tmp/drel-moneykill}
RANDOM=${3:-1}
cashier=${4:-1}
cd "$(dirname "$0")/.."
dotnet build -c Release src/Drel.Desktop >/dev/null || exit 1
dotnet build -c Release tools/Drel.SaveTool >/dev/null || exit 1
game=src/Drel.Desktop/bin/Release/net10.0/DrelMart
tool=(dotnet tools/Drel.SaveTool/bin/Release/net10.0/Drel.SaveTool.dll)
out=$(mktemp)

rm -rf "$dir"
# A first day, then energy for the cashier (50 a hire, 15 real minutes, which the autopilot's
# clock gets through in under four shop days).
"$game" --headless --autopilot --days 1 --seed 1 --data-dir "$dir" >/dev/null 2>&1 || { echo "the first day failed"; exit 1; }
if [ "$cashier" = 1 ]; then "${tool[@]}" grant "$dir" --energy 100000 >/dev/null || exit 1; fi

broken=0 orphans=0 checked=0 early=0 staffed=0
for ((k = 1; k <= kills; k++)); do
    if [ "$cashier" = 0 ]; then "${tool[@]}" grant "$dir" --energy 0 >/dev/null || exit 1; fi
    "$game" --headless --autopilot --days 2 --seed "$k" --data-dir "$dir" >"$out" 2>&1 &
    pid=$!
    # Start-up takes about half a second; a shop day about 0.7 s more.
    sleep "$((RANDOM % 2)).$(printf '%03d' $((RANDOM % 1000)))"
    if kill -9 $pid 2>/dev/null; then wait $pid 2>/dev/null; else wait $pid; code=$?; early=$((early + 1))
        [ $code -ne 0 ] && { echo "kill $k: the run ended by itself with code $code: $(grep -E '^Broken' "$out" | head -3)"; broken=$((broken + 1)); }
    fi
    # Nothing may play on after the kill.
    left=$(pgrep -f -- "--data-dir $dir")
    if [ -n "$left" ]; then orphans=$((orphans + 1)); for p in $left; do kill -9 "$p"; done; fi
    # Was the cashier on when the game was killed?
    python3 -c "import zlib,json,sys; sys.exit(0 if json.loads(zlib.decompress(open('$dir/DT/SHP_DT.qdt','rb').read())).get('hasStaff') else 1)" 2>/dev/null && staffed=$((staffed + 1))
    # The restart: a whole day from what the kill left, checked every in-game hour.
    if [ "$cashier" = 0 ]; then "${tool[@]}" grant "$dir" --energy 0 >/dev/null || exit 1; fi
    "$game" --headless --autopilot --days 1 --seed "$((k + 100000))" --data-dir "$dir" >"$out" 2>&1
    code=$?
    checked=$((checked + 1))
    if [ $code -ne 0 ]; then
        broken=$((broken + 1))
        echo "kill $k: after the restart (exit $code): $(grep -E '^Broken|DrelMart:' "$out" | head -3 | tr '\n' ' ')"
        cp -r "$dir" "$dir-break-$k" 2>/dev/null
    fi
    [ $((k % 50)) -eq 0 ] && echo "... $k kills, $broken broken, $orphans orphans"
done
rm -f "$out"
echo "kills: $kills ($early runs had ended before their kill; $staffed with the cashier hired); restarts checked: $checked; conservation or other checks broken: $broken; orphans: $orphans"
[ $broken -eq 0 ] && [ $orphans -eq 0 ]
