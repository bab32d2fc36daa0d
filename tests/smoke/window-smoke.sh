#!/usr/bin/env bash
# Opens the real game window under a virtual X server for 120 frames, saves the last frame and
# fails unless the picture has content (not one flat colour). Needs xvfb-run and ImageMagick.
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
shot="${SMOKE_SCREENSHOT:-$work/smoke.png}"
frames="${SMOKE_FRAMES:-120}"

for tool in xvfb-run; do
  command -v "$tool" >/dev/null || { echo "window-smoke: $tool is missing (apt-get install -y xvfb imagemagick)" >&2; exit 1; }
done
if command -v magick >/dev/null; then im=(magick); elif command -v convert >/dev/null; then im=(convert); else
  echo "window-smoke: ImageMagick is missing (apt-get install -y imagemagick)" >&2; exit 1
fi

echo "window-smoke: building"
dotnet build "$root/src/Drel.Desktop" -c Debug -nologo -v quiet >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }
app="$root/src/Drel.Desktop/bin/Debug/net10.0/DrelMart.dll"

echo "window-smoke: running $frames frames under Xvfb"
if ! timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet "$app" --scene shop --frames "$frames" --seed 1 --data-dir "$work/data" --screenshot "$shot" >"$work/run.log" 2>&1; then
  echo "window-smoke: the game did not exit cleanly" >&2
  grep -v '^ALSA' "$work/run.log" >&2 || true
  exit 1
fi
[ -s "$shot" ] || { echo "window-smoke: no screenshot was written" >&2; exit 1; }

size="$("${im[@]}" "$shot" -format '%wx%h' info:)"
spread="$("${im[@]}" "$shot" -colorspace Gray -format '%[fx:standard_deviation]' info:)"
echo "window-smoke: screenshot $size, brightness spread $spread"
# A blank or single-colour frame has (almost) no spread; the shop scene has plenty.
awk -v s="$spread" 'BEGIN { exit !(s > 0.02) }' || { echo "window-smoke: the screenshot is blank" >&2; exit 1; }
[ -f "$work/data/DT/SHP_DT.qdt" ] || { echo "window-smoke: the game did not save on exit" >&2; exit 1; }
echo "window-smoke: ok"
