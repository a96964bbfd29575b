#!/usr/bin/env bash
# Redraws the game's icon (window icon, desktop entry, archives) with ImageMagick:
# a white glowing wave on the game's violet-to-pink, in a rounded square.
#   bash tools/packaging/make-icon.sh   (writes src/Desktop/assets/icon/glowline.png)
set -euo pipefail
cd "$(dirname "$0")/../.."
pts=$(python3 -c "
import math
print(' '.join(f'{48+i*1.6:.1f},{128-48*math.sin(i/100*2*math.pi):.1f}' for i in range(101)))")
convert -size 256x256 gradient:'#7c4dff-#ff5c8a' \
  \( -size 256x256 xc:black -fill white -draw "roundrectangle 8,8 247,247 56,56" \) -alpha off -compose CopyOpacity -composite \
  \( -size 256x256 xc:none -stroke '#ffffffb0' -strokewidth 36 -fill none -draw "polyline $pts" -blur 0x10 \) -compose over -composite \
  \( -size 256x256 xc:none -stroke white -strokewidth 14 -fill none -draw "polyline $pts" \) -compose over -composite \
  -fill white -stroke none -draw "circle 48,128 55,128" -draw "circle 208,128 215,128" \
  -depth 8 -strip src/Desktop/assets/icon/glowline.png
# The same picture for Windows, which takes its program icon from an .ico inside the .exe.
convert src/Desktop/assets/icon/glowline.png -define icon:auto-resize=256,64,48,32,16 src/Desktop/assets/icon/glowline.ico
