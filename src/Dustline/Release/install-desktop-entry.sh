#!/bin/sh
# Adds Dustline to the desktop's list of programs for this user: the menu entry, pointing at the
# Dustline beside this script, and its icon at every size. Run it again after moving the folder;
# remove-desktop-entry is the same with --remove.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-"$HOME/.local/share"}
if [ "${1:-}" = "--remove" ]; then
    rm -f "$data/applications/dustline.desktop"
    for size in 256 128 64 48 32; do rm -f "$data/icons/hicolor/${size}x${size}/apps/dustline.png"; done
    echo "Removed the Dustline menu entry."
    exit 0
fi
mkdir -p "$data/applications"
for size in 256 128 64 48 32; do
    mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
    cp "$here/Icon/dustline-$size.png" "$data/icons/hicolor/${size}x${size}/apps/dustline.png"
done
# The folder's path goes in quoted, so a space in it does not split the command.
sed "s|^Exec=Dustline$|Exec=\"$here/Dustline\"|" "$here/dustline.desktop" > "$data/applications/dustline.desktop"
chmod 644 "$data/applications/dustline.desktop"
echo "Added Dustline to the menu: $data/applications/dustline.desktop"
