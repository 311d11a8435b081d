#!/bin/sh
# Adds Festival Archer to this user's applications menu, started from where this folder is now.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/festival-archer.png" "$icons/festival-archer.png"
# the entry names the executable by its full path; quoted, as the desktop-entry format asks
sed -e "s|^Exec=.*|Exec=\"$here/FestivalArcher\"|" -e "s|^Icon=.*|Icon=$icons/festival-archer.png|" \
    "$here/festival-archer.desktop" > "$apps/festival-archer.desktop"
echo "Added $apps/festival-archer.desktop"
