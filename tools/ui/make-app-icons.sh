#!/bin/sh
# Makes the game's icon in the desktop's icon sizes (packaging/icons/NxN.png, installed into the hicolor theme)
# from the game's own picture, content/ui/icon_large_0.png. Run from the repository root; needs ImageMagick.
set -eu
for size in 16 24 32 48 64 128 256; do
  convert content/ui/icon_large_0.png -define png:color-type=6 -filter triangle -resize "${size}x${size}" -strip "packaging/icons/${size}x${size}.png"
done
ls packaging/icons
