#!/usr/bin/env bash
# Start-up to the first frame, whole-process runs paired against a bare raylib window (the
# bench's --bare-window): the splash, a new game's shop, a returning player's shop. Each case
# runs N times, alternating with the bare window; medians, and each case's ratio to the bare one.
#   bench/startup.sh GAME [RETURNING_DATA_DIR] [N]
# GAME is the command that starts the game, e.g. "dotnet src/Drel.Desktop/bin/Release/net10.0/DrelMart.dll"
# or an unpacked release archive's "out/x/DrelMart/DrelMart". Needs a display (or runs its own Xvfb).
set -euo pipefail
game=$1
returning=${2:-}
n=${3:-7}
here=$(cd "$(dirname "$0")/.." && pwd)
bare="dotnet $here/bench/Drel.Bench/bin/Release/net10.0/Drel.Bench.dll --bare-window"
if [ -z "${DISPLAY:-}" ]; then
  disp=:$((100 + RANDOM % 400))
  Xvfb "$disp" -screen 0 1280x720x24 >/dev/null 2>&1 & xpid=$!
  trap 'kill $xpid' EXIT
  export DISPLAY=$disp
  sleep 1
fi
tmp=$(mktemp -d)
ms() { local t0 t1; t0=$(date +%s%N); "$@" >/dev/null 2>&1 || true; t1=$(date +%s%N); echo $(( (t1 - t0) / 1000000 )); }
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : int((a[NR/2] + a[NR/2+1]) / 2)}'; }
run_case() {
  local name=$1; shift
  : > "$tmp/b"; : > "$tmp/g"
  for i in $(seq "$n"); do
    ms $bare >> "$tmp/b"
    rm -rf "$tmp/data"
    if [ "$name" = returning ]; then cp -r "$returning" "$tmp/data"; fi
    ms $game --data-dir "$tmp/data" "$@" >> "$tmp/g"
  done
  local b g
  b=$(median < "$tmp/b"); g=$(median < "$tmp/g")
  printf '| %-10s | %8s | %8s | %5s |\n' "$name" "$g" "$b" "$(awk -v g="$g" -v b="$b" 'BEGIN {printf "%.2f", g / b}')"
}
echo "| case       | game ms  | bare ms  | ratio |"
echo "|------------|---------:|---------:|------:|"
run_case splash --frames 1
run_case new --scene shop --frames 1
if [ -n "$returning" ]; then run_case returning --scene shop --frames 1; fi
rm -rf "$tmp"
