#!/usr/bin/env bash
# Speaks every voice line of the levels into assets/voices/<clip>.wav (16-bit mono, 16000 Hz).
# The texts come from src/Coachline.Game/scenes/levels/LevelLines.cs, so a line changed there
# is changed here by running this again. Needs espeak-ng and sox; the game itself only reads
# the committed WAV files.
#
#   tools/make-voices.sh
#
# The dispatcher speaks announcements ("briefing-", "pick-", "finish-", "middrop-", "fuel-",
# "drop-", "waving-stop", "crash") in a calm British voice with a slight radio colour;
# passengers and the waving pedestrian get voices of their own.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
lines="$repo/src/Coachline.Game/scenes/levels/LevelLines.cs"
out="$repo/assets/voices"
mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

command -v espeak-ng >/dev/null || { echo "make-voices: espeak-ng is not installed (apt-get install espeak-ng sox)" >&2; exit 1; }
command -v sox >/dev/null || { echo "make-voices: sox is not installed (apt-get install sox)" >&2; exit 1; }

# Each line of LevelLines.cs of the form: new("clip", "Subtitle text."),
grep -oE 'new\("[a-z0-9-]+", "[^"]+"\)' "$lines" | sed -E 's/^new\("([^"]+)", "([^"]+)"\)$/\1\t\2/' | sort -u -t$'\t' -k1,1 |
while IFS=$'\t' read -r clip text; do
    case "$clip" in
        passenger-end-*) voice="en-us+f3"; speed=150; pitch=60 ;;
        passenger-*)     voice="en-gb+m3"; speed=155; pitch=45 ;;
        waving-call)     voice="en-us+m7"; speed=165; pitch=55 ;;
        *)               voice="en-gb+f2"; speed=145; pitch=50 ;;
    esac
    espeak-ng -v "$voice" -s "$speed" -p "$pitch" -w "$work/raw.wav" "$text"
    case "$clip" in
        passenger-*|waving-call)
            sox "$work/raw.wav" -r 16000 -b 16 -c 1 "$out/$clip.wav" silence 1 0.02 0.5% reverse silence 1 0.05 0.5% reverse norm -5 ;;
        *)
            sox "$work/raw.wav" -r 16000 -b 16 -c 1 "$out/$clip.wav" silence 1 0.02 0.5% reverse silence 1 0.05 0.5% reverse highpass 250 lowpass 5000 norm -5 ;;
    esac
    echo "$clip: $(soxi -D "$out/$clip.wav") s"
done
