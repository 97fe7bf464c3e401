#!/usr/bin/env bash
# Builds the level's event sounds with SoX into content/Audio/Game/:
#   ZombieDeath.wav  a short wet thud with a falling groan (a zombie dies)
#   Win.wav          a rising C-major arpeggio on bells with a bright last chord (the level is won)
#   Lose.wav         a falling minor third on a muted horn over a low thump (every zombie died)
#   Star.wav         a bright two-note chime (a star lands on the win panel)
# Usage: tools/Sounds/GameSounds.sh [output folder]
set -euo pipefail
out=$(realpath -m "${1:-$(dirname "$0")/../../content/Audio/Game}")
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
R=22050
S="-r $R -c 1 -b 16"

# Zombie death: a low noise thud and a sine groan sliding down.
sox -n $S thud.wav synth 0.18 brownnoise lowpass 400 fade 0 0.18 0.15 vol 0.9
sox -n $S groan.wav synth 0.35 sine 220-90 fade 0.01 0.35 0.25 vol 0.35 overdrive 8
sox -m thud.wav groan.wav death.wav
sox death.wav "$out/ZombieDeath.wav" norm -4

# Win: C5 E5 G5 C6 bells, then the chord held.
i=0
for f in 523.25 659.25 783.99 1046.50; do
  sox -n $S bell$i.wav synth 0.16 sine $f fade 0 0.16 0.12 vol 0.4
  i=$((i+1))
done
sox -n $S chordA.wav synth 0.9 sine 523.25 fade 0 0.9 0.8 vol 0.3
sox -n $S chordB.wav synth 0.9 sine 659.25 fade 0 0.9 0.8 vol 0.25
sox -n $S chordC.wav synth 0.9 sine 783.99 fade 0 0.9 0.8 vol 0.25
sox -m chordA.wav chordB.wav chordC.wav chord.wav
sox bell0.wav bell1.wav bell2.wav bell3.wav chord.wav "$out/Win.wav" norm -3

# Lose: G3 then E3 on a soft square through a low-pass, with a thump under the second note.
sox -n $S hornG.wav synth 0.4 square 196.00 vol 0.15 lowpass 800 fade 0.02 0.4 0.15
sox -n $S hornE.wav synth 0.9 square 164.81 vol 0.15 lowpass 700 fade 0.02 0.9 0.6
sox -n $S thump.wav synth 0.3 sine 60 fade 0 0.3 0.25 vol 0.6
sox -n $S pad.wav trim 0 0.6
sox thump.wav pad.wav thumpL.wav
sox hornG.wav hornE.wav horns.wav
sox -n $S lead.wav trim 0 0.4
sox lead.wav thumpL.wav thumpD.wav
sox -m horns.wav thumpD.wav "$out/Lose.wav" norm -4

# Star: E6 then B6, quick and bright.
sox -n $S s1.wav synth 0.09 sine 1318.51 fade 0 0.09 0.05 vol 0.5
sox -n $S s2.wav synth 0.3 sine 1975.53 fade 0 0.3 0.25 vol 0.45
sox s1.wav s2.wav "$out/Star.wav" norm -5
echo "sounds written to $out"
