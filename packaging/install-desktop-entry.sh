#!/bin/sh
# Adds Farshot to the applications menu: a desktop entry that starts the game from this folder, with its icon.
# Run it again after moving the folder; remove ~/.local/share/applications/farshot.desktop to take it away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications"
sed -e "s|^Exec=.*|Exec=\"$here/farshot\"|" -e "s|^Icon=.*|Icon=$here/farshot.png|" -e "/^#/d" \
  "$here/farshot.desktop" > "$data/applications/farshot.desktop"
echo "Farshot is in the applications menu ($data/applications/farshot.desktop)."
