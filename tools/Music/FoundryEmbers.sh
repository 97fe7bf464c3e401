#!/usr/bin/env bash
# Builds content/Audio/Music/FoundryEmbers.ogg with SoX, the fire world's loop: a low plucked Am-F-Dm-E
# arpeggio in a harmonic minor over a drone, a bass pulse and a muffled anvil strike on each bar's first beat,
# 8 s played twice. Every note decays inside its bar, so the track loops cleanly.
# Usage: tools/Music/FoundryEmbers.sh [output.ogg]
set -euo pipefail
out=$(realpath -m "${1:-$(dirname "$0")/../../content/Audio/Music/FoundryEmbers.ogg}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
R=22050
# Am, F, Dm, E: triad plus the octave, in Hz, an octave below world 1's
chords=("110.00 130.81 164.81 220.00" "87.31 110.00 130.81 174.61" "73.42 87.31 110.00 146.83" "82.41 103.83 123.47 164.81")
pattern=(0 2 1 3 2 1 3 2)
i=0
for c in 0 1 2 3; do
  read -a n <<< "${chords[$c]}"
  for p in "${pattern[@]}"; do
    f=$(python3 -c "print(${n[$p]}*2)")
    sox -n -r $R -c 1 -b 16 note$(printf %03d $i).wav synth 0.25 pluck $f fade 0 0.25 0.2 vol 0.5
    i=$((i+1))
  done
  sox -n -r $R -c 1 -b 16 padA$c.wav synth 2 sawtooth ${n[0]} lowpass 500 fade 0.5 2 0.7 vol 0.10
  sox -n -r $R -c 1 -b 16 padB$c.wav synth 2 sine ${n[2]} fade 0.5 2 0.7 vol 0.08
  sox -m padA$c.wav padB$c.wav pad$c.wav
  bf=$(python3 -c "print(${n[0]}/2)")
  sox -n -r $R -c 1 -b 16 b1.wav synth 0.5 sine $bf fade 0.01 0.5 0.35 vol 0.3
  sox -n -r $R -c 1 -b 16 b0.wav trim 0 0.5
  sox b1.wav b0.wav b0.wav b1.wav bass$c.wav
  # the anvil: a short burst of filtered noise with a metallic ring
  sox -n -r $R -c 1 -b 16 hitN.wav synth 0.3 pinknoise bandpass 900 300 fade 0 0.3 0.28 vol 0.25
  sox -n -r $R -c 1 -b 16 hitR.wav synth 0.3 sine 1320 fade 0 0.3 0.28 vol 0.06
  sox -m hitN.wav hitR.wav hit.wav
  sox -n -r $R -c 1 -b 16 rest.wav trim 0 1.7
  sox hit.wav rest.wav anvil$c.wav
done
sox note*.wav arp.wav
sox pad0.wav pad1.wav pad2.wav pad3.wav pad.wav
sox bass0.wav bass1.wav bass2.wav bass3.wav bass.wav
sox anvil0.wav anvil1.wav anvil2.wav anvil3.wav anvil.wav
sox -m arp.wav pad.wav bass.wav anvil.wav mix.wav
sox mix.wav loop8.wav lowpass 2600 norm -3
sox loop8.wav loop8.wav --comment "" "$out"
