#!/usr/bin/env bash
# Pictures of a newcomer's first session, stage by stage: the headless test plays from the splash
# to the next morning by input alone and keeps its recording; each picture is that recording
# replayed in a window up to the stage's frame. Needs a display or Xvfb (started when there is none).
# Usage: tools/newcomer-shots.sh [OUT_DIR]   (default out/newcomer, ignored by git)
#   SESSION=DIR  reuse a kept recording; ONLY=REGEX  only the stages whose name matches; JOBS=N  pictures at once (4)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/newcomer}"
work="$(mktemp -d /tmp/drel-newcomer-shots.XXXXXX)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# SESSION=DIR reuses a recording kept by an earlier run of the test.
if [ -n "${SESSION:-}" ]; then cp "$SESSION/newcomer.rec" "$SESSION/marks.json" "$SESSION/seed" "$work/"
else DREL_NEWCOMER_SESSION="$work" dotnet test --filter "FullyQualifiedName~NewcomerSessionTests" >/dev/null; fi
dotnet build src/Drel.Desktop >/dev/null

run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi; }

# The replay starts at the splash like the test (no --scene), with the test's seed (kept with it). A replay in a
# window runs at the window's pace, so a few pictures are taken side by side.
jobs_max="${JOBS:-4}"
n=0
while read -r i name frame; do
  if [ -n "${ONLY:-}" ] && ! [[ "$name" =~ $ONLY ]]; then continue; fi
  ( run dotnet run --no-build --project src/Drel.Desktop -- --data-dir "$work/data-$name" --seed "$(cat "$work/seed")" \
      --replay "$work/newcomer.rec" --frames "$frame" --screenshot "$out/$i-$name.png" >/dev/null 2>&1 &&
    echo "$out/$i-$name.png (frame $frame)" || echo "FAILED: $name (frame $frame)" ) &
  n=$((n + 1))
  if [ "$n" -ge "$jobs_max" ]; then wait -n || true; n=$((n - 1)); fi
done < <(python3 -c 'import json,sys; [print("%02d" % i, k, v) for i, (k, v) in enumerate(json.load(open(sys.argv[1])).items())]' "$work/marks.json")
wait
