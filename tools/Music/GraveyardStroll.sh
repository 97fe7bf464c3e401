#!/usr/bin/env bash
# Builds content/Audio/Music/GraveyardStroll.ogg with SoX: a plucked C-Am-F-G arpeggio over soft
# sine pads and a bass pulse, 8 s played twice. Every note decays inside its bar, so the track loops cleanly.
# Usage: tools/Music/GraveyardStroll.sh [output.ogg]
set -euo pipefail
out=$(realpath -m "${1:-$(dirname "$0")/../../content/Audio/Music/GraveyardStroll.ogg}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
R=22050
# C, Am, F, G: triad plus the octave, in Hz
chords=("261.63 329.63 392.00 523.25" "220.00 261.63 329.63 440.00" "174.61 220.00 261.63 349.23" "196.00 246.94 293.66 392.00")
pattern=(0 1 2 1 3 1 2 1)
i=0
for c in 0 1 2 3; do
  read -a n <<< "${chords[$c]}"
  for p in "${pattern[@]}"; do
    f=${n[$p]}
    sox -n -r $R -c 1 -b 16 note$(printf %03d $i).wav synth 0.25 pluck $f fade 0 0.25 0.18 vol 0.45
    i=$((i+1))
  done
  sox -n -r $R -c 1 -b 16 padA$c.wav synth 2 sine ${n[0]} fade 0.4 2 0.6 vol 0.10
  sox -n -r $R -c 1 -b 16 padB$c.wav synth 2 sine ${n[1]} fade 0.4 2 0.6 vol 0.08
  sox -n -r $R -c 1 -b 16 padC$c.wav synth 2 sine ${n[2]} fade 0.4 2 0.6 vol 0.08
  sox -m padA$c.wav padB$c.wav padC$c.wav pad$c.wav
  bf=$(python3 -c "print(${n[0]}/2)")
  sox -n -r $R -c 1 -b 16 b1.wav synth 0.5 sine $bf fade 0.01 0.5 0.3 vol 0.25
  sox -n -r $R -c 1 -b 16 b0.wav trim 0 0.5
  sox b1.wav b0.wav b1.wav b1.wav bass$c.wav
done
sox note*.wav arp.wav
sox pad0.wav pad1.wav pad2.wav pad3.wav pad.wav
sox bass0.wav bass1.wav bass2.wav bass3.wav bass.wav
sox -m arp.wav pad.wav bass.wav mix.wav
sox mix.wav loop8.wav lowpass 3200 norm -3
sox loop8.wav loop8.wav --comment "" "$out"
