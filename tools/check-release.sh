#!/usr/bin/env bash
# Checks the Linux release archive as a person gets it: unpacked into an empty folder and started from
# elsewhere, with no .NET on PATH and no DOTNET_ROOT, headless and (under Xvfb) in a window.
#   usage: tools/check-release.sh [ARCHIVE]     (default: dist/deckdrift-<version>-linux-x64.tar.gz)
set -euo pipefail
cd "$(dirname "$0")/.."

if [ $# -gt 0 ]; then archive=$(realpath "$1")
else archive="$(pwd)/dist/deckdrift-$(dotnet msbuild src/desktop/Desktop.csproj -getProperty:Version)-linux-x64.tar.gz"
fi
[ -f "$archive" ] || { echo "check-release: no archive at $archive (run tools/release.sh first)" >&2; exit 1; }
name=$(basename "$archive" .tar.gz)
version=${name#deckdrift-}
version=${version%-linux-x64}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir "$work/unpacked" "$work/home" "$work/nobin" "$work/elsewhere"
tar -C "$work/unpacked" -xzf "$archive"
program="$work/unpacked/$name/deckdrift"
[ -x "$program" ] || { echo "check-release: the archive has no $name/deckdrift" >&2; exit 1; }

fail() { echo "check-release: FAILED: $*" >&2; exit 1; }

for f in deckdrift.desktop deckdrift.png README.md content licenses/raylib.txt licenses/Jitter2.txt licenses/DejaVu-fonts.txt; do
    [ -e "$work/unpacked/$name/$f" ] || fail "the archive has no $name/$f"
done
if command -v desktop-file-validate >/dev/null; then
    desktop-file-validate "$work/unpacked/$name/deckdrift.desktop" || fail "the desktop entry is not valid"
fi

# A bare environment: an empty PATH folder, a fresh home, nothing of the build machine's .NET.
bare=(env -i "HOME=$work/home" "PATH=$work/nobin" "LANG=C.UTF-8")
if "${bare[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is reachable in the bare environment"; fi

cd "$work/elsewhere"
out=$("${bare[@]}" "$program" --version) || fail "--version exited $?"
[ "$out" = "deckdrift $version" ] || fail "--version printed '$out', the archive is named for $version"

out=$("${bare[@]}" "$program" --headless --autoplay --levels 1 2>&1) || fail "headless run exited $?: $out"
grep -q '^summary: levels=1 ' <<<"$out" || fail "headless run printed no summary: $out"
echo "check-release: headless: ${out##*$'\n'}"

# The balance report runs its workers as child processes of the one program file and draws its chart with Skia.
out=$("${bare[@]}" "$program" --balance --levels 2 --seeds 2 --out "$work/elsewhere/balance" 2>&1) || fail "balance report exited $?: $out"
[ -s "$work/elsewhere/balance/balance.csv" ] && [ -s "$work/elsewhere/balance/balance.png" ] || fail "the balance report wrote no CSV or chart: $out"
echo "check-release: balance: ${out##*$'\n'}"

shot="$work/elsewhere/out.png"
# xvfb-run needs its tools on PATH; the program itself gets the bare environment, plus the display.
xvfb-run -a /bin/sh -c 'exec env -i HOME="$0" PATH="$1" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$2" --frames 30 --screenshot "$3"' \
    "$work/home" "$work/nobin" "$program" "$shot" || fail "window run exited $?"
[ -s "$shot" ] || fail "the window run wrote no screenshot"
[ "$(head -c 8 "$shot" | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] || fail "the screenshot is not a PNG"
size=$(od -An -tu1 -j16 -N8 "$shot" | awk '{ printf "%dx%d", $1*16777216+$2*65536+$3*256+$4, $5*16777216+$6*65536+$7*256+$8 }')
echo "check-release: window: 30 frames, screenshot $size"
echo "check-release: ok: $name"
