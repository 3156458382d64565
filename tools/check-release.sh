#!/usr/bin/env bash
# Checks the Linux release archive as a person gets it: unpacked into an empty folder and started from
# elsewhere, with no .NET on PATH and no DOTNET_ROOT, headless and (under Xvfb) in a window; on a read-only
# HOME, with no HOME and with unwritable XDG folders; that it writes nothing outside its folders and needs no
# newer glibc than the README states.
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

for f in deckdrift.desktop deckdrift.png README.md content install-desktop-entry.sh uninstall-desktop-entry.sh libraylib.so \
         licenses/raylib.txt licenses/raylib-bundled-libraries.txt licenses/Jitter2.txt licenses/dotnet.txt licenses/DejaVu-fonts.txt; do
    [ -e "$work/unpacked/$name/$f" ] || fail "the archive has no $name/$f"
done
# The designer's chart is painted by the program with raylib alone: no graphics or text-shaping library rides along.
extra=$(cd "$work/unpacked/$name" && ls -d ./*.so* licenses/* 2>/dev/null | grep -i -E 'skia|harfbuzz|scottplot' || true)
[ -z "$extra" ] || fail "the archive carries a chart library: $extra"

# The libraries compiled into raylib, found by a symbol of each: every one found must be named in the bundled
# libraries' notice. GLFW is always there, so a stripped library (nothing found) fails instead of passing unseen.
notice="$work/unpacked/$name/licenses/raylib-bundled-libraries.txt"
symbols=$(nm "$work/unpacked/$name/libraylib.so" 2>/dev/null || true)
found=0
for pair in glfwInit:GLFW gladLoadGL:glad ma_device_init:miniaudio drwav_init:dr_wav drmp3_init:dr_mp3 drflac_open:dr_flac \
            stbi_load_from_memory:stb_image stbtt_GetGlyphShape:stb_truetype stbrp_pack_rects:stb_rect_pack stbir_resize:stb_image_resize2 \
            stb_vorbis_open_memory:stb_vorbis stb_perlin_noise3:stb_perlin cgltf_parse:cgltf qoi_decode:qoi qoa_decode:qoa \
            jar_xm_create_context_safe:jar_xm jar_mod_init:jar_mod par_shapes_create_cube:par_shapes tinyobj_parse_obj:tinyobj_loader_c \
            Vox_LoadFromMemory:vox_loader m3d_load:m3d sdeflate:sdefl sinflate:sinfl msf_gif_begin:msf_gif rprand_set_seed:rprand \
            rl_load_dds_from_memory:rl_gputex; do
    symbol=${pair%%:*} library=${pair#*:}
    grep -q -w "$symbol" <<<"$symbols" || continue
    found=$((found + 1))
    grep -q -w -F "$library" "$notice" || fail "libraylib.so carries $library ($symbol) but licenses/raylib-bundled-libraries.txt does not name it"
done
[ "$found" -gt 0 ] || fail "no library's symbol found in libraylib.so (stripped?): its bundled libraries cannot be checked against their notice"
echo "check-release: notices: $found libraries compiled into raylib, each named in its notice"

# The oldest system it runs on: no shipped binary may need a newer glibc than the README states.
min_glibc=$(sed -n 's/.*needs glibc \([0-9.]*\) or newer.*/\1/p' "$work/unpacked/$name/README.md" | head -1)
[ -n "$min_glibc" ] || fail "the README states no minimum glibc ('needs glibc X.Y or newer')"
newest=""
for bin in "$program" "$work/unpacked/$name"/*.so; do
    needs=$(objdump -T "$bin" | grep -o 'GLIBC_[0-9][0-9.]*' | sed 's/GLIBC_//' | sort -uV | tail -1)
    [ "$(printf '%s\n%s\n' "$needs" "$min_glibc" | sort -V | tail -1)" = "$min_glibc" ] \
        || fail "$(basename "$bin") needs glibc $needs, newer than the $min_glibc the README states"
    newest=$(printf '%s\n%s\n' "$needs" "$newest" | sort -V | tail -1)
done
echo "check-release: glibc: the newest any shipped binary needs is $newest (README: $min_glibc)"
if command -v desktop-file-validate >/dev/null; then
    desktop-file-validate "$work/unpacked/$name/deckdrift.desktop" || fail "the desktop entry is not valid"
fi

# A bare environment: an empty PATH folder, a fresh home, nothing of the build machine's .NET.
bare=(env -i "HOME=$work/home" "PATH=$work/nobin" "LANG=C.UTF-8")
if "${bare[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is reachable in the bare environment"; fi

cd "$work/elsewhere"
out=$("${bare[@]}" "$program" --version) || fail "--version exited $?"
[ "$out" = "deckdrift $version" ] || fail "--version printed '$out', the archive is named for $version"
[ -z "$(ls -A "$work/home")" ] || fail "--version wrote into HOME: $(cd "$work/home" && find . -mindepth 1 | head -5)"

out=$("${bare[@]}" "$program" --headless --autoplay --levels 1 2>&1) || fail "headless run exited $?: $out"
grep -q '^summary: levels=1 ' <<<"$out" || fail "headless run printed no summary: $out"
echo "check-release: headless: ${out##*$'\n'}"

# The balance report plays its trials on worker threads of the one program file and paints its chart itself.
out=$("${bare[@]}" "$program" --balance --levels 2 --seeds 2 --out "$work/elsewhere/balance" 2>&1) || fail "balance report exited $?: $out"
[ -s "$work/elsewhere/balance/balance.csv" ] && [ -s "$work/elsewhere/balance/balance.png" ] || fail "the balance report wrote no CSV or chart: $out"
echo "check-release: balance: ${out##*$'\n'}"

# The level generator reads what it wrote back through the content check, as the shipped program reads content.
out=$("${bare[@]}" "$program" --generate --target 1 --bot expert --seeds 2 --count 1 --out "$work/generated" 2>&1) || fail "level generator exited $?: $out"
[ -s "$work/generated/Generated01.json" ] || fail "the level generator wrote no level: $out"
echo "check-release: generate: ${out##*$'\n'}"

shot="$work/elsewhere/out.png"
# xvfb-run needs its tools on PATH; the program itself gets the bare environment, plus the display.
xvfb-run -a /bin/sh -c 'exec env -i HOME="$0" PATH="$1" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$2" --frames 30 --screenshot "$3"' \
    "$work/home" "$work/nobin" "$program" "$shot" || fail "window run exited $?"
[ -s "$shot" ] || fail "the window run wrote no screenshot"
[ "$(head -c 8 "$shot" | od -An -tx1 | tr -d ' \n')" = "89504e470d0a1a0a" ] || fail "the screenshot is not a PNG"
size=$(od -An -tu1 -j16 -N8 "$shot" | awk '{ printf "%dx%d", $1*16777216+$2*65536+$3*256+$4, $5*16777216+$6*65536+$7*256+$8 }')
echo "check-release: window: 30 frames, screenshot $size"
# Nothing outside the three XDG folders (and the asked-for screenshot) was written. The GL driver and the
# sound library keep their own caches there (mesa_shader_cache, pulse) beside the game's.
stray=$(cd "$work/home" && find . -mindepth 1 -maxdepth 2 | grep -v -x -E '\./\.(config|cache)(/.*)?|\./\.local(/share)?' || true)
[ -z "$stray" ] || fail "the window run wrote outside its folders: $stray"
[ "$(ls -A "$work/elsewhere")" = "$(printf 'balance\nout.png')" ] || fail "the runs wrote into the folder they were started from: $(ls -A "$work/elsewhere")"
atlases=("$work/home/.cache/deckdrift/"sprite-atlas*.bin)
[ -f "${atlases[0]}" ] || fail "the window run left no sprite-atlas cache"
[ "${#atlases[@]}" = 1 ] || fail "one window run left ${#atlases[@]} sprite-atlas files"
atlas=${atlases[0]}
atlas_kb=$(( $(stat -c %s "$atlas") / 1024 ))
[ "$atlas_kb" -le 8192 ] || fail "the sprite-atlas cache is $atlas_kb KB, more than 8 MB"
echo "check-release: sprite-atlas cache: $atlas_kb KB"

# Set-ups a player may have: a read-only HOME, no HOME, every XDG folder unwritable. Each plays headless and in a
# window, says once where it could not write, and writes nothing. Root writes anywhere, so it plays as nobody there.
as_player=()
if [ "$(id -u)" -eq 0 ]; then
    if command -v setpriv >/dev/null; then as_player=(setpriv --reuid=65534 --regid=65534 --clear-groups)
    else echo "check-release: read-only set-ups skipped (root, and no setpriv to play as nobody)"; as_player=(skip); fi
fi
if [ "${as_player[0]:-}" != skip ]; then
    chmod 755 "$work" "$work/unpacked"
    mkdir -p "$work/ro" "$work/ro/home" "$work/rw"
    chmod 555 "$work/ro/home" "$work/ro"
    chmod 777 "$work/rw"
    # The window's player gets the display xvfb-run made and nothing else of this environment.
    printf '#!/bin/sh\nexec %s env -i DISPLAY="$DISPLAY" "$@"\n' "${as_player[*]}" > "$work/as-player"
    chmod 755 "$work/as-player"
    setups=("read-only HOME|HOME=$work/ro/home" "unwritable XDG folders|HOME=$work/ro/home XDG_CONFIG_HOME=$work/ro/c XDG_DATA_HOME=$work/ro/d XDG_CACHE_HOME=$work/ro/k")
    # Without HOME the account's home is used: nobody's does not exist; another account's own may well be writable.
    if [ "${#as_player[@]}" -gt 0 ]; then setups+=("no HOME|"); else echo "check-release: no-HOME set-up skipped (not root: the account's own home would be used)"; fi
    for setup in "${setups[@]}"; do
        label=${setup%%|*}
        read -r -a vars <<<"${setup#*|}"
        out=$(cd "$work/rw" && "${as_player[@]}" env -i "PATH=$work/nobin" "${vars[@]}" "$program" --headless --autoplay --levels 1 2>&1) \
            || fail "$label: headless run exited $?: $out"
        grep -q '^summary: levels=1 ' <<<"$out" || fail "$label: headless run printed no summary: $out"
        # The -ac server lets nobody draw on it.
        out=$(cd "$work/rw" && xvfb-run -a -s "-ac -screen 0 1280x1024x24" "$work/as-player" \
            "PATH=$work/nobin" "${vars[@]}" "$program" --frames 20 --screenshot "$work/rw/shot.png" 2>&1) \
            || fail "$label: window run exited $?: $out"
        [ -s "$work/rw/shot.png" ] || fail "$label: the window run wrote no screenshot: $out"
        [ "$(grep -c '^deckdrift: warning: cannot write into' <<<"$out")" = 1 ] || fail "$label: not said once where it could not write: $out"
        [ "$(ls -A "$work/rw")" = shot.png ] || fail "$label: wrote $(ls -A "$work/rw")"
        rm -f "$work/rw/shot.png"
        echo "check-release: $label: plays headless and in a window; $(grep '^deckdrift: warning: cannot write into' <<<"$out" | cut -c1-90)..."
    done
fi
echo "check-release: ok: $name"
