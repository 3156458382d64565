#!/bin/sh
# Adds Deckdrift to the desktop's application menu for this user, pointing at the program in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/deckdrift.png" "$icons/deckdrift.png"
# The menu starts programs from anywhere: give it the full path, quoted for the desktop file's rules.
sed "s|^Exec=.*|Exec=\"$here/deckdrift\"|" "$here/deckdrift.desktop" > "$apps/deckdrift.desktop"
echo "added $apps/deckdrift.desktop"
