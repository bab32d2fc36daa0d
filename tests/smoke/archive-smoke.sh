#!/usr/bin/env bash
# The Linux release archive as a player gets it: built by tools/package.sh, unpacked in a fresh
# folder, then run with no .NET SDK on the path: --version, and a 60-frame headless shop.
set -euo pipefail
cd "$(dirname "$0")/../.."
work="$(mktemp -d /tmp/drel-archive-smoke.XXXXXX)"
trap 'rm -rf "$work"' EXIT
tools/package.sh "$work/out" linux-x64 >/dev/null
archive="$(ls "$work"/out/DrelMart-*-linux-x64.tar.gz)"
echo "archive: $(basename "$archive"), $(du -h "$archive" | cut -f1)"
mkdir "$work/unpacked"; tar -C "$work/unpacked" -xzf "$archive"
game="$(ls -d "$work"/unpacked/DrelMart-*)/DrelMart"
# An empty PATH: nothing of the SDK (nor anything else) can be found by name.
mkdir "$work/nothing"
clean=(/usr/bin/env -i HOME="$work/home" PATH="$work/nothing")
! "${clean[@]}" /bin/sh -c 'command -v dotnet' >/dev/null || { echo "archive smoke: dotnet is still on the clean path"; exit 1; }
version="$("${clean[@]}" "$game" --version)"
echo "$version"
[[ "$version" =~ ^Drel\ Mart\ [0-9]+\.[0-9]+\.[0-9]+.*\+[0-9a-f]{12}$ ]] || { echo "archive smoke: unexpected version '$version'"; exit 1; }
"${clean[@]}" "$game" --headless --scene shop --frames 60 --seed 1 --data-dir "$work/data" > "$work/run.log" 2>&1 || { echo "archive smoke: the headless run failed"; cat "$work/run.log"; exit 1; }
grep -q "Ran 60 frames" "$work/run.log" || { echo "archive smoke: no 60 frames"; cat "$work/run.log"; exit 1; }
[ -f "$work/data/DT/SHP_DT.qdt" ] || { echo "archive smoke: no save written"; exit 1; }
echo "archive smoke: ok (60 headless frames, a save written)"
