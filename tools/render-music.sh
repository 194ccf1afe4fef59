#!/usr/bin/env bash
# Renders every menu music track to a 16-bit mono WAV so it can be listened to or inspected
# (e.g. `sox OUTDIR/*.wav -n stat`, or `sox file.wav -n spectrogram -o file.png`).
#
#   tools/render-music.sh [OUTDIR]
#
# OUTDIR defaults to ./music-render; the tracks come out at the rate the game plays them.
# The work is done by the game executable's `render-music` command, which calls
# MusicSynth.Render and MusicSynth.ToWav for each entry of MusicSynth.Tracks.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="${1:-music-render}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet run --project "$repo/src/Coachline" -c Release -- render-music "$out"
echo "Wrote:"
ls -1 "$out"/*.wav
