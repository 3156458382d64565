#!/usr/bin/env bash
# Builds the release archives into dist/: deckdrift-<version>-linux-x64.tar.gz and deckdrift-<version>-win-x64.zip.
# Each holds one self-contained program (no .NET needed to run it), the content folder, README.md and the licences;
# the Linux one also a desktop entry and its icon.
#   usage: tools/release.sh [linux-x64] [win-x64] [osx-arm64]     (default: linux-x64 win-x64)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ "${#rids[@]}" -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
    [ -f "src/desktop/Properties/PublishProfiles/$rid.pubxml" ] || { echo "release: no publish profile for '$rid'" >&2; exit 2; }
    if [[ "$rid" == win-* ]] && ! command -v zip >/dev/null; then echo "release: the $rid archive needs 'zip' on PATH" >&2; exit 2; fi
done

version=$(dotnet msbuild src/desktop/Desktop.csproj -getProperty:Version)
runtime=$(dotnet msbuild src/desktop/Desktop.csproj -getProperty:BundledNETCoreAppPackageVersion)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
jitter=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
scottplot=$(sed -n 's/.*Include="ScottPlot" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
dist="$root/dist"
mkdir -p "$dist"

need() { [ -f "$1" ] || { echo "release: missing $1" >&2; exit 1; }; }

for rid in "${rids[@]}"; do
    name="deckdrift-$version-$rid"
    publish="$dist/publish/$rid"
    stage="$dist/stage/$name"
    rm -rf "$publish" "$stage"
    echo "release: publishing $name"
    dotnet publish src/desktop -p:PublishProfile="$rid" -p:PublishDir="$publish/" -v quiet -nologo

    program=deckdrift
    [[ "$rid" == win-* ]] && program=deckdrift.exe
    mkdir -p "$stage/licenses"
    cp "$publish/$program" "$stage/"
    cp -r "$publish/content" "$stage/"
    cp README.md "$stage/"

    # Everything inside the program, with its own terms: raylib and its binding, Jitter2, the .NET runtime; the font.
    pack_runtime="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
    for f in "$packages/jitter2/$jitter/LICENSE" "$packages/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" \
             "$pack_runtime/LICENSE.TXT" "$pack_runtime/THIRD-PARTY-NOTICES.TXT"; do need "$f"; done
    cp packaging/licenses/raylib.txt packaging/licenses/Raylib-cs.txt "$stage/licenses/"
    cp "$packages/jitter2/$jitter/LICENSE" "$stage/licenses/Jitter2.txt"
    cp "$packages/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$stage/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
    cp "$pack_runtime/LICENSE.TXT" "$stage/licenses/dotnet.txt"
    cp "$pack_runtime/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
    chmod 644 "$stage"/licenses/*
    cp content/Fonts/LICENSE-DejaVu.txt "$stage/licenses/DejaVu-fonts.txt"
    # The balance report's chart and table: ScottPlot draws with SkiaSharp and HarfBuzzSharp, at the versions restored.
    assets=src/desktop/obj/project.assets.json
    skia=$(grep -o '"SkiaSharp/[^"]*"' "$assets" | head -1 | tr -d '"' | cut -d/ -f2)
    harfbuzz=$(grep -o '"HarfBuzzSharp/[^"]*"' "$assets" | head -1 | tr -d '"' | cut -d/ -f2)
    for f in "$packages/scottplot/$scottplot/Notices/LICENSE.txt" "$packages/scottplot/$scottplot/Notices/NOTICES.txt" \
             "$packages/skiasharp/$skia/LICENSE.txt" "$packages/harfbuzzsharp/$harfbuzz/LICENSE.txt"; do need "$f"; done
    cp "$packages/scottplot/$scottplot/Notices/LICENSE.txt" "$stage/licenses/ScottPlot.txt"
    cp "$packages/scottplot/$scottplot/Notices/NOTICES.txt" "$stage/licenses/ScottPlot-NOTICES.txt"
    cp "$packages/skiasharp/$skia/LICENSE.txt" "$stage/licenses/SkiaSharp.txt"
    cp "$packages/harfbuzzsharp/$harfbuzz/LICENSE.txt" "$stage/licenses/HarfBuzzSharp.txt"
    cp packaging/licenses/console-table-library-MIT.txt "$stage/licenses/Spectre.Console.txt"
    chmod 644 "$stage"/licenses/*

    rm -f "$dist/$name".*
    if [[ "$rid" == win-* ]]; then
        (cd "$dist/stage" && zip -qr "$dist/$name.zip" "$name")
        echo "release: $dist/$name.zip"
    else
        if [[ "$rid" == linux-* ]]; then
            # The icon is drawn by the program itself: this also shows the published program starts here.
            "$stage/deckdrift" --export-icon "$stage/deckdrift.png"
            cp packaging/deckdrift.desktop packaging/install-desktop-entry.sh "$stage/"
        fi
        tar -C "$dist/stage" -czf "$dist/$name.tar.gz" "$name"
        echo "release: $dist/$name.tar.gz"
    fi
done
