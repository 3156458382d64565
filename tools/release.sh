#!/usr/bin/env bash
# Builds the release archives into dist/: deckdrift-<version>-linux-x64.tar.gz and deckdrift-<version>-win-x64.zip.
# Each holds one self-contained program (no .NET needed to run it) with its native libraries beside it, the
# content folder, README.md and the notice of every library inside; the Linux one also a desktop entry and its icon.
# The same commit gives byte-identical archives: file times are the commit's, owners and order are fixed.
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
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
# Every file of an archive carries the time of the commit it was built from.
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
dist="$root/dist"
mkdir -p "$dist"

fail() { echo "release: $*" >&2; exit 1; }

# The notices a library inside the program (a package of the build) or beside it (a native file) comes with:
# "name-in-licenses/=source" pairs. A package or native file not named here stops the release.
package_notices() { # $1 package id (any case), $2 version
    local id dir
    id=$(tr '[:upper:]' '[:lower:]' <<<"$1")
    dir="$packages/$id/$2"
    case "$id" in
        runtimepack.microsoft.netcore.app.runtime.*|system.io.hashing)
            local pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime"
            echo "dotnet.txt=$pack/LICENSE.TXT" "dotnet-THIRD-PARTY-NOTICES.txt=$pack/THIRD-PARTY-NOTICES.TXT" ;;
        jitter2) echo "Jitter2.txt=$dir/LICENSE" "Jitter2-THIRD-PARTY-NOTICES.txt=$dir/THIRD-PARTY-NOTICES.txt" ;;
        raylib-cs) echo "Raylib-cs.txt=packaging/licenses/Raylib-cs.txt" ;;
        spectre.console|spectre.console.ansi) echo "Spectre.Console.txt=packaging/licenses/console-table-library-MIT.txt" ;;
    esac
}
native_notices() { # $1 file name beside the program
    case "$1" in
        # raylib is built with GLFW, miniaudio, stb, cgltf and the other single-file libraries inside it.
        libraylib.so|raylib.dll|libraylib.dylib) echo "raylib.txt=packaging/licenses/raylib.txt" "raylib-bundled-libraries.txt=packaging/licenses/raylib-bundled-libraries.txt" ;;
    esac
}

# Copies each pair's source into licenses/ (a pair with no source only asks that the notice is already there).
take_notices() { # $1 what they are for, then the pairs
    local what=$1 pair
    shift
    [ $# -gt 0 ] || fail "$what ships with no notice: add its licence to tools/release.sh"
    for pair in "$@"; do
        local name=${pair%%=*} from=${pair#*=}
        if [ -n "$from" ]; then
            [ -f "$from" ] || fail "the notice of $what is missing: $from"
            cp "$from" "$stage/licenses/$name"
        fi
        [ -f "$stage/licenses/$name" ] || fail "the notice of $what ($name) is missing"
    done
}

for rid in "${rids[@]}"; do
    name="deckdrift-$version-$rid"
    publish="$dist/publish/$rid"
    stage="$dist/stage/$name"
    rm -rf "$publish" "$stage"
    echo "release: publishing $name"
    dotnet publish src/desktop -p:PublishProfile="$rid" -p:PublishDir="$publish/" -v quiet -nologo
    runtime=$(dotnet msbuild src/desktop/Desktop.csproj -getProperty:BundledNETCoreAppPackageVersion)

    program=deckdrift
    [[ "$rid" == win-* ]] && program=deckdrift.exe
    mkdir -p "$stage/licenses"
    cp "$publish/$program" "$stage/"
    cp -r "$publish/content" "$stage/"
    cp README.md "$stage/"
    cp content/Fonts/LICENSE-DejaVu.txt "$stage/licenses/DejaVu-fonts.txt"

    # What the program file holds: every package of the build (its dependency list), each with its notice.
    deps="src/desktop/bin/Release/net10.0/$rid/deckdrift.deps.json"
    [ -f "$deps" ] || fail "no dependency list at $deps"
    # A program compiled ahead of time has the runtime of the ILCompiler package linked into it: the .NET
    # runtime's own code, shipped under the runtime pack's notices (taken below), which must be the same.
    aot="$packages/runtime.$rid.microsoft.dotnet.ilcompiler/$runtime"
    if [ "$(dotnet msbuild src/desktop/Desktop.csproj -p:PublishProfile="$rid" -getProperty:PublishAot)" = true ]; then
        cmp -s "$aot/THIRD-PARTY-NOTICES.TXT" "$packages/microsoft.netcore.app.runtime.$rid/$runtime/THIRD-PARTY-NOTICES.TXT" \
            || fail "the ahead-of-time runtime's notices ($aot) differ from the runtime pack's: ship them too"
    fi
    libraries=$(awk '/"libraries": \{/ { on = 1; next }
        on && /^ *"[^"]+\/[^"]+": \{/ { gsub(/[" :{]/, ""); key = $0; next }
        on && key != "" && /"type": *"(package|runtimepack)"/ { print key; key = "" }' "$deps")
    [ -n "$libraries" ] || fail "no packages read from $deps"
    for library in $libraries; do
        # shellcheck disable=SC2046
        take_notices "the package $library" $(package_notices "${library%%/*}" "${library#*/}")
    done
    # What lies beside it: the native libraries, each with its notice; anything else is a mistake.
    for file in "$publish"/*; do
        base=$(basename "$file")
        # The debugging symbols (.pdb, and the .dbg a program compiled ahead of time leaves) stay out.
        case "$base" in "$program"|content|*.pdb|*.dbg) continue ;; esac
        # shellcheck disable=SC2046
        take_notices "the native library $base" $(native_notices "$base")
        cp "$file" "$stage/"
    done

    if [[ "$rid" == linux-* ]]; then
        # The icon is drawn by the program itself: this also shows the published program starts here.
        "$stage/deckdrift" --export-icon "$stage/deckdrift.png"
        cp packaging/deckdrift.desktop packaging/install-desktop-entry.sh packaging/uninstall-desktop-entry.sh "$stage/"
    fi

    # Fixed modes and times, so the archive is a function of the commit alone.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f -exec chmod 644 {} +
    for exe in "$program" install-desktop-entry.sh uninstall-desktop-entry.sh; do [ -f "$stage/$exe" ] && chmod 755 "$stage/$exe"; done
    find "$stage" -exec touch -h -d "@$epoch" {} +

    rm -f "$dist/$name".*
    if [[ "$rid" == win-* ]]; then
        (cd "$dist/stage" && find "$name" -print | LC_ALL=C sort | TZ=UTC zip -qX -@ "$dist/$name.zip")
        echo "release: $dist/$name.zip"
    else
        tar -C "$dist/stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" --format=gnu -cf - "$name" \
            | gzip -9n > "$dist/$name.tar.gz"
        echo "release: $dist/$name.tar.gz"
    fi
done
