#!/usr/bin/env bash
# Makes the game's sounds from scratch with sox: a paper press click, fold and unfold rustles, a soft
# wrong-order buzz, a win sting and a calm music loop. Everything is synthesised, so the files carry no
# third-party rights. The results are committed in content/sounds; run this only to change them.
#   usage: tools/sounds/make-sounds.sh [OUT_DIR]      (needs: apt-get install sox libsox-fmt-all)
set -euo pipefail
out="${1:-$(cd "$(dirname "$0")/../.." && pwd)/content/sounds}"
mkdir -p "$out"
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT
command -v sox >/dev/null || { echo "sox is missing: apt-get install sox libsox-fmt-all" >&2; exit 1; }

# Noise is random; a fixed seed makes every run give the same files.
fx=(-R)
rate=44100

# Press: a dry tap of paper on paper, 40 ms.
sox "${fx[@]}" -n -r $rate -c 1 "$tmp/tap.wav" synth 0.04 pinknoise highpass 1800 lowpass 7000 fade q 0.001 0.04 0.035
sox "${fx[@]}" -n -r $rate -c 1 "$tmp/knock.wav" synth 0.04 sine 950 fade q 0.001 0.04 0.038 vol 0.35
sox "${fx[@]}" -m "$tmp/tap.wav" "$tmp/knock.wav" -b 16 "$out/press.wav" norm -3

# Fold: a rustle that swells and settles in a quarter of a second, the length of the fold.
sox "${fx[@]}" -n -r $rate -c 1 "$tmp/rustle.wav" synth 0.26 brownnoise synth 0.26 pinknoise mix \
  bandpass 2400 1.4q tremolo 37 40 fade h 0.07 0.26 0.12
sox "${fx[@]}" "$tmp/rustle.wav" -b 16 "$out/fold.wav" norm -4

# Unfold: the same paper opening, lower and turned around in time.
sox "${fx[@]}" -n -r $rate -c 1 "$tmp/open.wav" synth 0.24 brownnoise synth 0.24 pinknoise mix \
  bandpass 1700 1.2q tremolo 29 45 fade h 0.1 0.24 0.05 reverse
sox "${fx[@]}" "$tmp/open.wav" -b 16 "$out/unfold.wav" norm -5

# Wrong order: a soft, low double buzz, not a harsh one.
sox "${fx[@]}" -n -r $rate -c 1 "$tmp/buzz1.wav" synth 0.14 square 146 synth 0.14 square mix 151 lowpass 900 fade h 0.01 0.14 0.05
sox "${fx[@]}" "$tmp/buzz1.wav" "$tmp/buzz1.wav" "$tmp/buzz.wav" pad 0 0.02
sox "${fx[@]}" "$tmp/buzz.wav" -b 16 "$out/wrong.wav" norm -6

# Win: a bright plucked arpeggio rising to the octave, with a little room.
for note in C5 E5 G5 C6; do
  sox "${fx[@]}" -n -r $rate -c 1 "$tmp/$note.wav" synth 1.1 pluck "$note" fade q 0.002 1.1 0.6
done
sox "${fx[@]}" -m "$tmp/C5.wav" "|sox $tmp/E5.wav -p pad 0.09" "|sox $tmp/G5.wav -p pad 0.18" "|sox $tmp/C6.wav -p pad 0.27" \
  "$tmp/arp.wav"
sox "${fx[@]}" "$tmp/arp.wav" -b 16 "$out/win.wav" pad 0 0.3 reverb 30 50 60 trim 0 1.6 fade q 0 1.6 0.5 norm -3

# Music: sixteen seconds of four soft chords (C maj7, A min7, F maj7, G6) with a slow pulse, looping.
chord() { # name seconds notes...
  local name=$1 len=$2; shift 2
  local parts=()
  for n in "$@"; do parts+=(sine "$n"); done
  sox "${fx[@]}" -n -r $rate -c 1 "$tmp/$name.wav" synth "$len" "${parts[@]}" remix - tremolo 0.5 25 fade h 0.6 "$len" 0.6 vol 0.6
}
chord c 4 C3 E4 G4 B4
chord am 4 A2 C4 E4 G4
chord f 4 F2 A3 C4 E4
chord g 4 G2 B3 D4 E4
sox "${fx[@]}" "$tmp/c.wav" "$tmp/am.wav" "$tmp/f.wav" "$tmp/g.wav" "$tmp/pad.wav"
# A sparse plucked melody over the pad, one note a second.
melody=(E5 G5 B5 G5  E5 C5 E5 A4  A4 C5 E5 C5  D5 B4 G4 B4)
for i in "${!melody[@]}"; do
  sox "${fx[@]}" -n -r $rate -c 1 "$tmp/m$i.wav" synth 1 pluck "${melody[$i]}" fade q 0.002 1 0.7 vol 0.25
done
sox "${fx[@]}" $(for i in "${!melody[@]}"; do echo "$tmp/m$i.wav"; done) "$tmp/melody.wav"
sox "${fx[@]}" -m "$tmp/pad.wav" "$tmp/melody.wav" "$tmp/music.wav" lowpass 5000 reverb 40 50 80 norm -8
sox "${fx[@]}" "$tmp/music.wav" -C 3 "$out/music.ogg"

for f in press fold unfold wrong win; do soxi -D "$out/$f.wav" | xargs printf '%-8s %6.3f s\n' "$f"; done
soxi -D "$out/music.ogg" | xargs printf '%-8s %6.3f s\n' music
