#!/usr/bin/env bash
# Kills a game that is saving, at random instants, and checks the save folder after every kill:
# the next start must find one whole save (the one being written or the one before it, never a
# mix of the two) and no temporary file may be left once it has started.
#
#   tools/killloop.sh [KILLS] [DIR] [SHELVES]      (defaults: 200, /tmp/drel-killloop, 3000)
set -u
kills=${1:-200}
dir=${2:-/tmp/drel-killloop}
shelves=${3:-3000}
cd "$(dirname "$0")/.."
dotnet build -c Release tools/Drel.SaveTool >/dev/null || exit 1
tool=(dotnet tools/Drel.SaveTool/bin/Release/net10.0/Drel.SaveTool.dll)
log=$(mktemp)
RANDOM=${SEED:-1}

rm -rf "$dir"
"${tool[@]}" rich "$dir" --shelves "$shelves" >/dev/null || exit 1
echo "save of $(du -sb "$dir/DT/SHP_DT.qdt" | cut -f1) bytes (shop file), $kills kills"

# Runs the save loop until it has saved at least once (or for a random while), then kills it.
run_and_kill() {
    # Emptied here, not by the background job's redirection, which may come after the wait below starts.
    : >"$log"
    "${tool[@]}" save-loop "$dir" >>"$log" 2>&1 &
    local pid=$!
    until grep -q '^loaded' "$log" 2>/dev/null; do
        kill -0 $pid 2>/dev/null || { echo "save loop died:"; cat "$log"; exit 1; }
        sleep 0.02
    done
    if [ "$1" = first ]; then
        until grep -q '^saved' "$log"; do sleep 0.02; done
    else
        sleep "0.$(printf '%03d' $((RANDOM % 1000)))"
    fi
    kill -9 $pid
    wait $pid 2>/dev/null
}

run_and_kill first
prev=$("${tool[@]}" check "$dir" | awk '/^ok/{print $2}')
[ -n "$prev" ] || { echo "the first save is not whole"; exit 1; }

bad=0 new=0 previous=0
for ((k = 1; k <= kills; k++)); do
    run_and_kill random
    loaded=$(awk '/^loaded/{print $2}' "$log")
    last=$(awk '/^saved/{n=$2} END{print n}' "$log")
    [ -z "$last" ] && last=$loaded
    # Killed before it said anything: the folder still holds what the last check found.
    [ -z "$last" ] && last=$prev
    out=$("${tool[@]}" check "$dir")
    got=$(awk '/^ok/{print $2}' <<<"$out")
    [ -n "$got" ] && prev=$got
    if [ -z "$got" ]; then
        echo "kill $k: $out"; bad=$((bad + 1))
    elif [ "$got" = "$last" ]; then
        previous=$((previous + 1))
    elif [ "$got" = "$((last + 1))" ]; then
        new=$((new + 1))
    else
        echo "kill $k: found save $got, expected $last or $((last + 1)); the loop said: $(head -c 300 "$log" | tr "\n" " ")"; bad=$((bad + 1))
    fi
done
rm -f "$log"
echo "kills: $kills; whole new save: $new; whole previous save: $previous; mixed, damaged or temporary files left: $bad"
[ $bad -eq 0 ]
