#!/usr/bin/env bash
# The look's fixed views and one customer's visit on a contact sheet, from the bench's `--look`.
# With BEFORE=DIR (the same views made from an older commit), each view is also put beside its
# older self as one JPEG (`NAME-compare.jpg`, before on the left). Needs a display or Xvfb.
# Usage: tools/look-shots.sh [OUT_DIR] [QUALITY]   (default out/look, ignored; quality 3)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/look}"
quality="${2:-3}"
mkdir -p "$out"
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi; }
dotnet build -c Release bench/Drel.Bench >/dev/null
run dotnet run -c Release --no-build --project bench/Drel.Bench -- --look "$out" "$quality" >/dev/null 2>&1
if [ -n "${BEFORE:-}" ]; then
  for f in "$out"/*.png; do
    name="$(basename "$f" .png)"
    case "$name" in sequence*) continue ;; esac
    [ -f "$BEFORE/$name.png" ] || continue
    convert "$BEFORE/$name.png" -gravity northwest -fill white -undercolor '#0008' -pointsize 30 -annotate +12+660 ' before ' \
      \( "$f" -gravity northwest -fill white -undercolor '#0008' -pointsize 30 -annotate +12+660 ' after ' \) +append \
      -resize 1920x -strip -quality 82 "$out/$name-compare.jpg"
  done
fi
ls "$out"
