#!/bin/sh
# Adds Breadcrumb to the desktop's application menu for this user: copies the entry beside this
# script into ~/.local/share/applications with the paths of this folder filled in, and the icon
# into the user's icon theme. Run it again after moving the folder; remove the two files to undo.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/breadcrumb.png" "$data/icons/hicolor/256x256/apps/breadcrumb.png"
sed -e "s|^Exec=.*|Exec=\"$here/breadcrumb\"|" -e "s|^Path=.*||" "$here/breadcrumb.desktop" > "$data/applications/breadcrumb.desktop"
echo "Path=$here" >> "$data/applications/breadcrumb.desktop"
echo "installed $data/applications/breadcrumb.desktop"
