#!/bin/sh
# Adds Ringline to the desktop's application menu for this user: the menu entry points at the ringline
# program in this folder, and the icon goes where desktops look for it. Run it again after moving the folder;
# `./install-desktop-entry.sh --remove` takes the entry away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/ringline.desktop"
icon="$data/icons/hicolor/256x256/apps/ringline.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/assets/icons/ringline.png" "$icon"
sed "s|^Exec=.*|Exec=\"$here/ringline\"|" "$here/ringline.desktop" > "$entry"
chmod +x "$here/ringline"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "added $entry (starts $here/ringline)"
