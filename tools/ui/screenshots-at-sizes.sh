#!/usr/bin/env bash
# The play screen and a win at one window size and theme, in a second session (the banner loaded and shown),
# in the real window on a virtual X server of its own: docs/screenshots/sizes/{play,win}-THEME-SIZE.png.
# Usage: tools/ui/screenshots-at-sizes.sh SIZE DISPLAY-NUMBER THEME   (e.g. 1280x800 91 night)
# Needs Xvfb, xdotool and ImageMagick's import; build first: dotnet build -c Release src/Crease.App
set -euo pipefail
cd "$(dirname "$0")/../.."
size=$1; display=$2; theme=$3
height=${size#*x}
out=docs/screenshots/sizes
mkdir -p "$out"
Xvfb ":$display" -screen 0 1920x1080x24 -noreset >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
export DISPLAY=":$display"
data=$(mktemp -d)
log=$(mktemp)
app=src/Crease.App/bin/Release/net10.0/Crease.dll
# A first session of a moment, so that the next one shows the banner.
dotnet "$app" --size "$size" --frames 30 --data-dir "$data" >/dev/null 2>&1
dotnet "$app" --size "$size" --seconds 40 --data-dir "$data" --theme "$theme" >"$log" 2>&1 &
game=$!
for _ in $(seq 1 60); do sleep 0.5; grep -q "taps:" "$log" && break; done
window=$(xdotool search --sync --onlyvisible --name Crease | head -1)
# The app-open ad of the second session: Escape closes it once its close button shows.
sleep 9
xdotool key --window "$window" Escape
sleep 0.5
# A click beside the paper: the player is on the pointer, so the help lines say "Click".
xdotool mousemove --window "$window" 6 $((height / 2)); sleep 0.1; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
sleep 0.5
import -window "$window" "$out/play-$theme-$size.png"
# The first level's one fold, where the game's debug line says it lies; the win's toast and picture a second later.
tap=$(grep -o "taps: ([0-9]*,[0-9]*)" "$log" | head -1 | grep -o "[0-9]*,[0-9]*")
xdotool mousemove --window "$window" "${tap%,*}" "${tap#*,}"; sleep 0.1; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
sleep 1.3
import -window "$window" "$out/win-$theme-$size.png"
kill $game 2>/dev/null || true
wait $game 2>/dev/null || true
