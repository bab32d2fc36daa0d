#!/bin/bash
# Real clicks at the register: runs the checkout shots that wait for a click (a crosshair 60 px
# beside an item, then 70 px beside the card held out) and clicks with xdotool when asked.
# Run under a display or: xvfb-run -a -s "-screen 0 1280x720x24" tools/checkout-clicks.sh [DIR]
set -u
cd "$(dirname "$0")/.."
out=${1:-/tmp/checkout-clicks}
mkdir -p "$out"
log="$out/run.log"
: > "$log"
dotnet run -c Release --project bench/Drel.Bench -- --checkout-shots "$out" --wait-for-click > "$log" 2>&1 &
pid=$!
seen=0
while kill -0 $pid 2>/dev/null; do
  n=$(grep -c "WAITING FOR A CLICK" "$log" || true)
  if [ "${n:-0}" -gt "$seen" ]; then
    seen=$n
    sleep 1
    win=$(xdotool search --name "Drel" 2>/dev/null | head -1)
    [ -n "$win" ] && { xdotool windowactivate --sync "$win" 2>/dev/null; xdotool windowfocus --sync "$win" 2>/dev/null; sleep 0.3; }
    xdotool mousemove 640 360 click 1
  fi
  sleep 0.2
done
wait $pid
code=$?
grep -E "WAITING|SCANNED|PAYMENT|Screenshot saved" "$log"
exit $code
