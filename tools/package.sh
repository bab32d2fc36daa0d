#!/usr/bin/env bash
# Release archives: self-contained, ReadyToRun builds of the committed tree, one per platform.
# Usage: tools/package.sh [OUT_DIR] [RID...]
#   OUT_DIR  default out/release (ignored by git)
#   RID      default linux-x64 win-x64 osx-arm64; a platform whose runtime does not restore is
#            skipped with a line saying so, and the script fails only if none was built.
# Linux:   DrelMart-<version>-linux-x64.tar.gz   (DrelMart, drelmart.desktop, icon.png, ...)
# Windows: DrelMart-<version>-win-x64.zip        (DrelMart.exe with its icon)
# macOS:   DrelMart-<version>-osx-arm64.tar.gz
set -euo pipefail
cd "$(dirname "$0")/.."
root="$PWD"
out="${1:-out/release}"; shift || true
rids=("$@"); [ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"; out="$(cd "$out" && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# Build from a copy of the commit, so the archive is what the commit says and the working tree's
# files (and its lock files) are left alone. The copy keeps .git for the version's tag and commit.
work="$(mktemp -d /tmp/drel-package.XXXXXX)"
trap 'rm -rf "$work"' EXIT
git clone -q --no-hardlinks "$root" "$work/src"
git -C "$work/src" checkout -q "$(git rev-parse HEAD)"
# The same version --version prints: a release tag on the commit, else the project's version,
# with the commit.
tag="$(git -C "$work/src" describe --tags --exact-match --match 'v[0-9]*' 2>/dev/null || true)"
base="${tag#v}"; [ -n "$base" ] || base="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$work/src/src/Drel.Desktop/Drel.Desktop.csproj" | head -1)"
version="$base+$(git -C "$work/src" rev-parse --short=12 HEAD)"
built=0
for rid in "${rids[@]}"; do
  pub="$work/pub-$rid"
  # The platform's runtime comes in through this restore; the lock files name no platform.
  if ! dotnet publish "$work/src/src/Drel.Desktop" -c Release -r "$rid" --self-contained \
      -p:PublishReadyToRun=true -p:RestoreLockedMode=false -p:ContinuousIntegrationBuild=true \
      -p:DebugType=none -o "$pub" > "$work/publish-$rid.log" 2>&1; then
    echo "package: $rid skipped (publish failed; last lines follow)"; tail -5 "$work/publish-$rid.log" | sed 's/^/  /'
    continue
  fi
  name="DrelMart-${version/+/-}-$rid"
  stage="$work/stage/$name"; mkdir -p "$stage"; cp -r "$pub"/. "$stage"/
  cp README.md "$stage/README.md"
  case "$rid" in
    linux-*)
      cp src/Drel.Desktop/Assets/icon.png "$stage/icon.png"
      cat > "$stage/drelmart.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Drel Mart
Comment=Run a small shop: order, stock, price and serve
Exec=DrelMart
Icon=drelmart
Terminal=false
Categories=Game;Simulation;
DESKTOP
      cat > "$stage/install.sh" <<'INSTALL'
#!/bin/sh
# Puts Drel Mart in the desktop's menu for this user (the game itself runs from this folder).
set -e
here="$(cd "$(dirname "$0")" && pwd)"
mkdir -p "$HOME/.local/share/applications" "$HOME/.local/share/icons/hicolor/256x256/apps"
cp "$here/icon.png" "$HOME/.local/share/icons/hicolor/256x256/apps/drelmart.png"
sed "s|^Exec=.*|Exec=\"$here/DrelMart\"|" "$here/drelmart.desktop" > "$HOME/.local/share/applications/drelmart.desktop"
echo "Drel Mart is in the menu; it runs from $here"
INSTALL
      chmod +x "$stage/install.sh" "$stage/DrelMart"
      tar -C "$work/stage" -czf "$out/$name.tar.gz" "$name"; echo "$out/$name.tar.gz";;
    win-*)
      (cd "$work/stage" && python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$out/$name" "$name"); echo "$out/$name.zip";;
    *)
      chmod +x "$stage/DrelMart" 2>/dev/null || true
      tar -C "$work/stage" -czf "$out/$name.tar.gz" "$name"; echo "$out/$name.tar.gz";;
  esac
  built=$((built + 1))
done
[ "$built" -gt 0 ] || { echo "package: nothing was built"; exit 1; }
