#!/bin/sh
# Removes what install-desktop-entry.sh added: its files, and the folders it made once they are empty.
set -eu
share="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac
record="$share/deckdrift/desktop-entry.installed"
[ -f "$record" ] || { echo "uninstall-desktop-entry: nothing to remove (no $record)"; exit 0; }

dirs=$(sed -n 's/^dir //p' "$record")
sed -n 's/^file //p' "$record" | while IFS= read -r file; do
    rm -f "$file"
    echo "removed $file"
done
rm -f "$record"
# Deepest first; a folder that holds anything else now (the game's own data, other menus) stays.
printf '%s\n' "$dirs" | awk 'NF { d[n++] = $0 } END { while (n--) print d[n] }' | while IFS= read -r dir; do
    rmdir "$dir" 2>/dev/null || true
done
