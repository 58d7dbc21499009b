#!/usr/bin/env bash
# Builds the releases a player downloads: for each runtime (linux-x64, win-x64 and osx-arm64 unless named on the
# command line) a self-contained single-file PocketSiege in dist/<runtime>/, with the font and the native libraries
# of the window and sound beside it, and the same folder packed as dist/PocketSiege-<runtime>.tar.gz (.zip for
# Windows). No .NET is needed where they run.
#
#     release/build.sh                 # all three
#     release/build.sh linux-x64       # one
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

runtimes=("$@")
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64 osx-arm64)

# what each runtime's folder must hold beside the program: the window's and the sound's native libraries
natives() {
    case "$1" in
        linux-*) echo "libSDL2-2.0.so.0 libopenal.so" ;;
        win-*) echo "SDL2.dll openal.dll" ;;
        osx-*) echo "libSDL2-2.0.0.dylib libopenal.dylib" ;;
        *) echo "release: unknown runtime '$1' (linux-x64, win-x64 or osx-arm64)" >&2; return 2 ;;
    esac
}

mkdir -p dist
for rid in "${runtimes[@]}"; do
    libs=$(natives "$rid")
    exe=PocketSiege
    [[ "$rid" == win-* ]] && exe=PocketSiege.exe
    out="dist/$rid"
    rm -rf "$out"
    echo "release: publishing $rid"
    # one file holds the program, the game and the .NET runtime (compressed); the debug symbols are inside it too,
    # so a crash's trace still names its lines. Numbers and texts never depend on the machine's language, so the
    # release carries no language data and runs where no ICU is installed.
    dotnet publish src/desktop -c Release -r "$rid" --self-contained true -nologo -v quiet -o "$out" \
        -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:DebugType=embedded \
        -p:InvariantGlobalization=true -p:SatelliteResourceLanguages=en
    for need in "$exe" Fonts/DejaVuSans-Bold.ttf Fonts/LICENSE-DejaVu.txt $libs; do
        [ -e "$out/$need" ] || { echo "release: $rid lacks $need" >&2; exit 1; }
    done
    extra=$(cd "$out" && find . -type f ! -name "$exe" ! -path './Fonts/*' $(for l in $libs; do printf -- "! -name %s " "$l"; done) | sort)
    [ -z "$extra" ] || { echo "release: $rid has more beside the program than it should:" $extra >&2; exit 1; }

    if [[ "$rid" == win-* ]]; then
        archive="dist/PocketSiege-$rid.zip"
        rm -f "$archive"
        (cd dist && python3 -c 'import os, sys, zipfile
root = sys.argv[1]
with zipfile.ZipFile(sys.argv[2], "w", zipfile.ZIP_DEFLATED) as z:
    for folder, _, files in os.walk(root):
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.join("PocketSiege", os.path.relpath(path, root)))' "$rid" "PocketSiege-$rid.zip")
    else
        archive="dist/PocketSiege-$rid.tar.gz"
        chmod +x "$out/$exe"
        tar -czf "$archive" -C dist --transform "s|^$rid|PocketSiege|" "$rid"
    fi
    echo "release: $out/$exe ($(du -h "$out/$exe" | cut -f1)) and $archive ($(du -h "$archive" | cut -f1))"
done
