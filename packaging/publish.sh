#!/usr/bin/env bash
# Builds the players' copy of the game for one platform: self-contained (no .NET needed on the player's machine),
# with its content, icon and, on Linux, the menu entry; then checks the folder holds everything the game loads.
#
#   packaging/publish.sh RID [OUT]     RID: linux-x64, win-x64, osx-arm64 or osx-x64; OUT: artifacts/publish/RID
#
# Also writes OUT.tar.gz (Linux) or OUT.zip (Windows, macOS) beside the folder when ARCHIVE=1. On macOS the game
# is wrapped in Plinkora.app, whose Contents/MacOS folder is the published folder.
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:?usage: packaging/publish.sh RID [OUT]}"
out="${2:-artifacts/publish/$rid}"
rm -rf "$out"
folder="$out"
case "$rid" in osx-*) folder="$out/Plinkora.app/Contents/MacOS" ;; esac
dotnet publish desktop/Plinkora.csproj -c Release -r "$rid" --self-contained -o "$folder" -nologo -v quiet
case "$rid" in
  osx-*)
    version="$("$(command -v dotnet)" msbuild desktop/Plinkora.csproj -getProperty:Version -nologo 2>/dev/null || echo 1.0.0)"
    mkdir -p "$out/Plinkora.app/Contents/Resources"
    cp packaging/icon/plinkora.icns "$out/Plinkora.app/Contents/Resources/"
    sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$out/Plinkora.app/Contents/Info.plist"
    ;;
esac
dotnet run --project packaging/InstallCheck -c Release -- "$folder" "$rid" app/Resources
if [ "${ARCHIVE:-0}" = "1" ]; then
  parent="$(dirname "$out")" name="$(basename "$out")"
  case "$rid" in
    linux-*) tar -C "$parent" -czf "$out.tar.gz" "$name" ;;
    *) (cd "$parent" && rm -f "$name.zip" && python3 -m zipfile -c "$name.zip" "$name") ;;
  esac
fi
