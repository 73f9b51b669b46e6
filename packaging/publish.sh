#!/usr/bin/env bash
# Builds the players' copy of the game for one platform: self-contained (no .NET needed on the player's machine),
# with its content, icon and, on Linux, the menu entry; then checks the folder holds everything the game loads.
# Natively compiling the Linux copy needs gcc and the C library's headers (Debian: gcc, libc6-dev).
#
#   packaging/publish.sh RID [OUT]     RID: linux-x64, win-x64, osx-arm64 or osx-x64; OUT: artifacts/publish/RID
#
# With ARCHIVE=1 also packs the download beside OUT: plinkora-RID.tar.gz (Linux) or plinkora-RID.zip (Windows,
# macOS). On macOS the game is wrapped in Plinkora.app, whose Contents/MacOS folder is the published folder.
set -euo pipefail
cd "$(dirname "$0")/.."
rid="${1:?usage: packaging/publish.sh RID [OUT]}"
out="${2:-artifacts/publish/$rid}"
rm -rf "$out"
folder="$out"
case "$rid" in osx-*) folder="$out/Plinkora.app/Contents/MacOS" ;; esac
# On a Linux x64 machine its own platform's copy is compiled to native code (the system's C compiler links it):
# against the precompiled assemblies it reaches the interactive main screen with about 40 % less processor time and
# 20 MB less memory, in a folder of 24 MB instead of 91. The other platforms, published from here, stay precompiled
# assemblies (native code is only made for the machine's own system). AOT=0 publishes the precompiled assemblies
# on Linux as well.
native=()
if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ] && [ "${AOT:-1}" != 0 ]; then
  native=(-p:PublishAot=true -p:CppCompilerAndLinker=gcc)
fi
dotnet publish desktop/Plinkora.csproj -c Release -r "$rid" --self-contained -o "$folder" -nologo -v quiet "${native[@]}"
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
  # plinkora-RID.tar.gz (Linux, keeping the program's execute bit) or plinkora-RID.zip, one folder named Plinkora
  # inside (on macOS the app bundle alone).
  python3 - "$out" "$rid" <<'PY'
import os, sys, tarfile, zipfile
out, rid = sys.argv[1], sys.argv[2]
base = os.path.join(os.path.dirname(out), "plinkora-" + rid)
top = out if not rid.startswith("osx") else os.path.join(out, "Plinkora.app")
name = "Plinkora" if not rid.startswith("osx") else "Plinkora.app"
if rid.startswith("linux"):
    with tarfile.open(base + ".tar.gz", "w:gz") as t:
        t.add(top, arcname=name)
else:
    with zipfile.ZipFile(base + ".zip", "w", zipfile.ZIP_DEFLATED) as z:
        for folder, _, files in os.walk(top):
            for f in files:
                full = os.path.join(folder, f)
                info = zipfile.ZipInfo.from_file(full, os.path.join(name, os.path.relpath(full, top)))
                with open(full, "rb") as src:
                    z.writestr(info, src.read(), zipfile.ZIP_DEFLATED)
print("packed", base + (".tar.gz" if rid.startswith("linux") else ".zip"))
PY
fi
