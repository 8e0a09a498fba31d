#!/bin/sh
# Adds Fusewick to the desktop's application menu for this user, pointing at this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/fusewick.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/fusewick.png" "$data/icons/hicolor/256x256/apps/fusewick.png"
sed -e "s|@EXEC@|$here/Fusewick|" -e "s|@DIR@|$here|" "$here/fusewick.desktop.in" > "$data/applications/fusewick.desktop"
chmod +x "$data/applications/fusewick.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Fusewick is in the application menu now."
