#!/usr/bin/env bash
# Builds content/Audio/Music/BattlefieldDusk.ogg with SoX: a slow minor march (Am-F-Dm-E) on low plucked
# strings and a muted horn pad over a snare roll and a kettle drum on the beat, 8 s played twice. Every
# note decays inside its bar, so the track loops cleanly.
# Usage: tools/Music/BattlefieldDusk.sh [output.ogg]
set -euo pipefail
out=$(realpath -m "${1:-$(dirname "$0")/../../content/Audio/Music/BattlefieldDusk.ogg}")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
R=22050
# Am, F, Dm, E: root, third, fifth, octave in Hz (one octave down for weight)
chords=("110.00 130.81 164.81 220.00" "87.31 110.00 130.81 174.61" "73.42 87.31 110.00 146.83" "82.41 103.83 123.47 164.81")
pattern=(0 2 1 2 3 2 1 2)
i=0
for c in 0 1 2 3; do
  read -a n <<< "${chords[$c]}"
  for p in "${pattern[@]}"; do
    f=${n[$p]}
    sox -n -r $R -c 1 -b 16 note$(printf %03d $i).wav synth 0.25 pluck $f fade 0 0.25 0.2 vol 0.55
    i=$((i+1))
  done
  # muted horn: a soft square pair through a low-pass
  sox -n -r $R -c 1 -b 16 hornA$c.wav synth 2 square ${n[1]} vol 0.05 lowpass 900 fade 0.5 2 0.7
  sox -n -r $R -c 1 -b 16 hornB$c.wav synth 2 sine ${n[2]} fade 0.5 2 0.7 vol 0.09
  sox -m hornA$c.wav hornB$c.wav horn$c.wav
done
# one bar of drums (2 s): kettle on beats 1 and 3, a snare flam and roll on 2 and 4
sox -n -r $R -c 1 -b 16 kettle.wav synth 0.5 sine 55 fade 0 0.5 0.45 vol 0.5
sox -n -r $R -c 1 -b 16 snare.wav synth 0.12 noise lowpass 5000 highpass 900 fade 0 0.12 0.1 vol 0.22
sox -n -r $R -c 1 -b 16 tick.wav synth 0.0625 noise lowpass 4000 highpass 1200 fade 0 0.0625 0.05 vol 0.1
sox -n -r $R -c 1 -b 16 rest.wav trim 0 0.38
sox -n -r $R -c 1 -b 16 rest2.wav trim 0 0.75
sox kettle.wav snare.wav rest.wav tick.wav tick.wav tick.wav tick.wav rest2.wav drumbar.wav
sox drumbar.wav drumbar.wav drumbar.wav drumbar.wav drums_raw.wav
sox drums_raw.wav drums.wav trim 0 8
sox note*.wav arp.wav
sox horn0.wav horn1.wav horn2.wav horn3.wav horn.wav
sox -m arp.wav horn.wav drums.wav mix.wav
sox mix.wav loop8.wav trim 0 8 vol 0.6 lowpass 3000 norm -3
sox loop8.wav loop8.wav --comment "" "$out"
