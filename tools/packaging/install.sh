#!/bin/sh
# Adds Glowline to this user's application menu, running it from where this folder is now.
# Run it again after moving the folder; remove with: install.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/glowline.desktop" "$icons/glowline.png"
  echo "Glowline removed from the application menu."
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/glowline.png" "$icons/glowline.png"
sed "s|^Exec=.*|Exec=\"$here/Glowline\"|" "$here/glowline.desktop" > "$apps/glowline.desktop"
echo "Glowline added to the application menu (runs $here/Glowline)."
