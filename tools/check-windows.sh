#!/usr/bin/env bash
# Checks the Windows release archive from Linux: the program's icon, name, description, version and manifest
# read from its resources, its native library and notices beside it; then, where Wine is installed, the same
# build unpacked into folders (Wine cannot start a single-file .NET program) plays headless levels and must
# print the very level lines the Linux program prints.
#   usage: tools/check-windows.sh [ZIP [LINUX-PROGRAM]]   (default: dist/'s archive and Linux program of this version)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

version=$(dotnet msbuild src/desktop/Desktop.csproj -getProperty:Version)
archive=$(realpath "${1:-dist/deckdrift-$version-win-x64.zip}")
linux_program=${2:-}
[ -f "$archive" ] || { echo "check-windows: no archive at $archive (run tools/release.sh win-x64 first)" >&2; exit 1; }
name=$(basename "$archive" .zip)
fail() { echo "check-windows: FAILED: $*" >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
(cd "$work" && unzip -q "$archive")
folder="$work/$name"
for f in deckdrift.exe raylib.dll README.md content licenses/raylib.txt licenses/raylib-bundled-libraries.txt licenses/dotnet.txt; do
    [ -e "$folder/$f" ] || fail "the archive has no $name/$f"
done

resources=$(python3 tools/pe-resources.py "$folder/deckdrift.exe") || fail "could not read the program's resources"
expect() { grep -qxF -- "$1" <<<"$resources" || fail "deckdrift.exe shows no '$1'; it has:
$resources"; }
for line in "icon 16x16" "icon 32x32" "icon 48x48" "icon 256x256" "version ProductName=Deckdrift" \
            "version FileDescription=Deckdrift" "version FileVersion=$version.0"; do expect "$line"; done
grep -q 'name="Deckdrift.Game"' <<<"$resources" || fail "the manifest does not name the program: $resources"
grep -q 'PerMonitorV2' <<<"$resources" || fail "the manifest does not declare per-monitor DPI awareness"
echo "check-windows: resources: $(grep -c '^icon ' <<<"$resources") icon sizes, $(grep '^version ProductName' <<<"$resources" | cut -d' ' -f2), version $version, manifest Deckdrift.Game (PerMonitorV2)"

if ! command -v wine >/dev/null; then
    echo "check-windows: no wine here; the program was not run"
    exit 0
fi
# Not single-file, not trimmed: the same code and content, in the form Wine can start.
dotnet publish src/desktop -c Release -r win-x64 --self-contained -p:PublishSingleFile=false -p:PublishDir="$work/wine/" -v quiet -nologo
rm -rf "$work/wine/content" && cp -r "$folder/content" "$work/wine/content"
levels=(--headless --autoplay --levels 2 --seed 7)
out=$(cd "$work" && WINEPREFIX="$work/prefix" WINEDEBUG=-all timeout 300 wine "$work/wine/deckdrift.exe" "${levels[@]}" 2>/dev/null | tr -d '\r') \
    || fail "the Windows program under Wine exited $?: $out"
if [ -z "$linux_program" ]; then
    linux_program="$root/dist/stage/deckdrift-$version-linux-x64/deckdrift"
    [ -x "$linux_program" ] || { dotnet build src/desktop -c Release -v quiet -nologo -o "$work/linux" >/dev/null; linux_program="$work/linux/deckdrift"; }
fi
expected=$("$linux_program" "${levels[@]}" 2>/dev/null)
[ "$(grep -E '^(level|summary)' <<<"$out")" = "$(grep -E '^(level|summary)' <<<"$expected")" ] \
    || fail "Wine and Linux disagree:
--- wine
$out
--- linux
$expected"
echo "check-windows: wine: ${out##*$'\n'} (the same lines as on Linux)"
echo "check-windows: ok: $name"
