#!/usr/bin/env bash
# The long soak: the autopilot plays DAYS days of SEED headless in a Release build and writes the
# economy report (report.md with a row per day, the plots) to REPORT_DIR; then plays SAME_DAYS days
# of the seed twice more and checks the two runs end with the same save files, byte for byte.
# Usage: tools/soak.sh [DAYS] [SEED] [REPORT_DIR] [SAME_DAYS]
#        (defaults 100, 100, docs/economy/soak-100-final, 5; SAME_DAYS 0 skips the check)
# Exit code: the soak's own (0 no rule broken, 1 a rule broken or the run cut short), or 4 when
# the two runs' saves differ.
set -euo pipefail
cd "$(dirname "$0")/.."
days="${1:-100}"
seed="${2:-100}"
out="${3:-docs/economy/soak-100-final}"
same="${4:-5}"
work="$(mktemp -d /tmp/drel-soak.XXXXXX)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release src/Drel.Desktop >/dev/null
# The compiler servers the build leaves running would share the machine with the timed run.
dotnet build-server shutdown >/dev/null 2>&1 || true
game=(dotnet run -c Release --no-build --project src/Drel.Desktop --)

# Peak memory of the whole process as the kernel counts it, beside the game's own figures in the report.
status=0
if [ -x /usr/bin/time ]; then
    /usr/bin/time -v -o "$work/time.txt" "${game[@]}" --headless --autopilot --days "$days" --seed "$seed" \
        --data-dir "$work/soak" --report "$out" 2>"$work/soak.log" || status=$?
    grep -E "Elapsed \(wall clock\)|Maximum resident set size" "$work/time.txt" || true
else
    "${game[@]}" --headless --autopilot --days "$days" --seed "$seed" --data-dir "$work/soak" --report "$out" \
        2>"$work/soak.log" || status=$?
fi
echo "Soak: exit code $status, report in $out/report.md"

if [ "$same" -gt 0 ]; then
    for run in a b; do
        "${game[@]}" --headless --autopilot --days "$same" --seed "$seed" --data-dir "$work/$run" >/dev/null 2>&1 || true
    done
    differ=0
    for f in SHP_DT.qdt OTH_DT.qdt DLY_DT.qdt NPC_DT.qdt; do
        a="$(find "$work/a" -name "$f" | head -1)"
        b="$(find "$work/b" -name "$f" | head -1)"
        if [ -z "$a" ] || [ -z "$b" ] || ! cmp -s "$a" "$b"; then echo "Same seed, $same days: $f differs"; differ=1; fi
    done
    if [ "$differ" -eq 0 ]; then echo "Same seed, $same days, two runs: the four save files are identical"; else [ "$status" -ne 0 ] || status=4; fi
fi
exit "$status"
