#!/bin/sh
# Puts Skyhaul into the desktop's application menu for this user, pointing at the game in this folder.
# Run it again after moving the folder; remove ~/.local/share/applications/skyhaul.desktop to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/skyhaul.png" "$data/icons/hicolor/256x256/apps/skyhaul.png"
sed "s|^Exec=.*|Exec=\"$here/skyhaul\"|" "$here/skyhaul.desktop" > "$data/applications/skyhaul.desktop"
echo "Skyhaul is in the application menu (entry: $data/applications/skyhaul.desktop)."
