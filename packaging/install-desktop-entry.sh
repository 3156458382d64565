#!/bin/sh
# Adds Deckdrift to the desktop's application menu for this user, pointing at the program in this folder.
# What it adds is listed in the data folder, so that uninstall-desktop-entry.sh removes exactly that.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac
apps="$share/applications"
icons="$share/icons/hicolor/256x256/apps"
record="$share/deckdrift/desktop-entry.installed"

case "$here" in *"
"*) echo "install-desktop-entry: the folder's name has a line break, which a desktop entry cannot hold: $here" >&2; exit 1 ;; esac

# The Exec value by the Desktop Entry rules: inside double quotes \ " ` $ take a backslash, % is doubled for
# the field codes, and then the value's own string escaping doubles every backslash once more.
quoted=$(printf '%s' "$here/deckdrift" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')

for f in deckdrift deckdrift.desktop deckdrift.png; do
    [ -e "$here/$f" ] || { echo "install-desktop-entry: no $here/$f; unpack the whole archive and run this script from it" >&2; exit 1; }
done

# Folders made now are listed too (parents first), so that uninstalling removes them again when empty.
made=""
make_dir() {
    [ -d "$1" ] && return 0
    make_dir "$(dirname "$1")"
    mkdir "$1"
    made="$made$1
"
}
for dir in "$share/deckdrift" "$apps" "$icons"; do make_dir "$dir"; done

# Each file is written beside its target and renamed into place: an error leaves no half-written entry.
tmp="$apps/.deckdrift.desktop.$$"
trap 'rm -f "$tmp" "$icons/.deckdrift.png.$$" "$record.$$"' EXIT
cp "$here/deckdrift.png" "$icons/.deckdrift.png.$$"
mv "$icons/.deckdrift.png.$$" "$icons/deckdrift.png"
# awk -v would undo the backslashes; the value goes through the environment instead.
DECKDRIFT_EXEC="\"$quoted\"" awk '/^Exec=/ { print "Exec=" ENVIRON["DECKDRIFT_EXEC"]; next } { print }' "$here/deckdrift.desktop" > "$tmp"
mv "$tmp" "$apps/deckdrift.desktop"
{
    [ -f "$record" ] && grep '^dir ' "$record" || true
    printf '%s' "$made" | sed 's/^/dir /'
    echo "file $apps/deckdrift.desktop"
    echo "file $icons/deckdrift.png"
} | awk '!seen[$0]++' > "$record.$$"
mv "$record.$$" "$record"
echo "added $apps/deckdrift.desktop"
