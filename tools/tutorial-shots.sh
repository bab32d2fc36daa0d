#!/usr/bin/env bash
# Pictures of the tutorial, step by step: the headless test plays the tutorial by input alone and
# keeps its recording; each picture is that recording replayed in a window up to the step's frame.
# Needs a display or Xvfb. Usage: tools/tutorial-shots.sh [OUT_DIR]   (default out/tutorial, ignored)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/tutorial}"
work="$(mktemp -d /tmp/drel-tutorial-shots.XXXXXX)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# SESSION=DIR reuses a recording kept by an earlier run of the test.
if [ -n "${SESSION:-}" ]; then cp "$SESSION/tutorial.rec" "$SESSION/marks.json" "$work/"
else DREL_TUTORIAL_SESSION="$work" dotnet test --filter "FullyQualifiedName~TutorialSessionTests" >/dev/null; fi
dotnet build src/Drel.Desktop >/dev/null

run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi; }

# A replay in a window runs at the window's pace, so the pictures are taken side by side.
while read -r name frame; do
  ( run dotnet run --no-build --project src/Drel.Desktop -- --data-dir "$work/data-$name" --scene shop --seed 7 \
      --replay "$work/tutorial.rec" --frames "$frame" --screenshot "$out/$name.png" >/dev/null 2>&1 &&
    echo "$out/$name.png (frame $frame)" ) &
done < <(python3 -c 'import json,sys; [print(k, v) for k, v in json.load(open(sys.argv[1])).items()]' "$work/marks.json")
wait
