#!/bin/sh
# Adds Plinkora to the desktop's application menu for the current user, pointing at the game in this folder.
# Run it again after moving the folder; "--remove" takes the entry and the icon away again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/plinkora.desktop"
icon="$data/icons/hicolor/256x256/apps/plinkora.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Removed the Plinkora menu entry."
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/plinkora.png" "$icon"
# Exec and TryExec take the full path, quoted, so a folder with spaces in its name works.
sed -e "s|^Exec=.*|Exec=\"$here/Plinkora\"|" -e "s|^TryExec=.*|TryExec=$here/Plinkora|" "$here/plinkora.desktop" > "$entry"
chmod +x "$here/Plinkora" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "Plinkora is in your application menu (entry: $entry)."
