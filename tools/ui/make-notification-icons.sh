#!/bin/sh
# Makes the reminders' notification icons (content/ui/icon_large_0.png, icon_small_0.png) from the game's own
# picture: the first level, folded in its sample order, drawn by the content tool; then cropped to the sheet
# and scaled with ImageMagick. Run from the repository root after a Release build.
set -eu
tool=tools/Crease.Content/bin/Release/net10.0/Crease.Content.dll
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
dotnet "$tool" --root . levels picture 001-first-fold "$tmp/sheet.png"
# The sheet fills the picture's square part; the margin around it is the viewer's background.
convert "$tmp/sheet.png" -crop 212x216+32+24 +repage -gravity center -background none -extent 216x216 "$tmp/square.png"
convert "$tmp/square.png" -filter point -resize 256x256 -strip content/ui/icon_large_0.png
convert "$tmp/square.png" -filter triangle -resize 64x64 -strip content/ui/icon_small_0.png
echo "content/ui/icon_large_0.png content/ui/icon_small_0.png"
