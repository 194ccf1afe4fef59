using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Coachline.Game.Scenes.Audio;

/// <summary>
/// Plays a <see cref="MusicTrack"/> into mono samples. The menu renders its tracks once at
/// start-up, so nothing here allocates per sample and every random choice comes from the
/// track's seed: the same track always gives the same samples.
/// </summary>
public static partial class MusicSynth
{
    /// <summary>Sixteenth-note steps in one 4/4 bar; every pattern is written on this grid.</summary>
    public const int StepsPerBar = 16;

    private const int MinSampleRate = 8000;
    private const int MaxSampleRate = 192000;
    private const double TargetPeak = 0.8;
    private const double ClipKnee = 0.7;

    // How the tune moves from note to note, in scale steps: mostly by step, sometimes a leap.
    private static readonly int[] MelodyMoves = [-1, 1, -1, 1, -2, 2, 2, -3, 3, 0];

    /// <summary>
    /// Renders one full loop of <paramref name="track"/>: a whole number of bars whose end flows
    /// straight into its start, mono, peaking at about 0.8.
    /// </summary>
    public static float[] Render(MusicTrack track, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, MinSampleRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, MaxSampleRate);
        Validate(track);

        var timing = new Timing(track, sampleRate);
        var harmony = new Harmony(track);
        // Chords and arpeggio share a bus so the kick can duck them together.
        var pad = new float[timing.Length];
        var body = new float[timing.Length];
        var lead = new float[timing.Length];
        var rng = new NoiseRng(track.Seed, 1);

        RenderChords(track.Chords, harmony, timing, pad, ref rng);
        RenderTones(track.Bass, harmony, timing, body, ref rng);
        if (track.Arp is { } arp)
        {
            RenderTones(arp, harmony, timing, pad, ref rng);
        }

        RenderMelody(track, harmony, timing, lead, ref rng);
        AddEcho(lead, 3 * timing.StepSamples, track.Melody.EchoFeedback);
        float[]? duck = RenderDrums(track.Drums, timing, body, ref rng);
        return Master(pad, body, lead, duck);
    }

    /// <summary>Packs samples as a 16-bit PCM mono WAV file; values outside [-1, 1] are clamped.</summary>
    public static byte[] ToWav(float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        const int headerBytes = 44;
        int dataBytes = checked(samples.Length * 2);
        var wav = new byte[headerBytes + dataBytes];
        Span<byte> span = wav;
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerBytes + (i * 2))..], (short)MathF.Round(s * short.MaxValue));
        }

        return wav;
    }

    private static void RenderChords(ChordPart part, Harmony harmony, Timing timing, float[] bus, ref NoiseRng rng)
    {
        char[] steps = Cycle(part.Rhythm, timing.TotalSteps);
        Span<int> chord = stackalloc int[harmony.ChordSize];
        double velocity = 1 / Math.Sqrt(chord.Length);
        foreach (var note in Parse(steps))
        {
            int root = harmony.ChordRoot(note.Step / StepsPerBar);
            for (int m = 0; m < chord.Length; m++)
            {
                chord[m] = harmony.CloseVoicing(root + (2 * m), part.CenterNote);
            }

            Play(bus, timing, note, chord, part.Sound, velocity, ref rng);
        }
    }

    private static void RenderTones(TonePart part, Harmony harmony, Timing timing, float[] bus, ref NoiseRng rng)
    {
        char[] steps = Cycle(part.Pattern, timing.TotalSteps);
        foreach (var note in Parse(steps))
        {
            int root = harmony.ChordRoot(note.Step / StepsPerBar);
            int rootMidi = part.LowNote + SynthVoice.Mod(harmony.Midi(root) - part.LowNote, 12);
            int member = note.Symbol switch
            {
                '3' => 1,
                '5' => 2,
                '7' => 3,
                _ => 0,
            };
            int midi = rootMidi + harmony.Midi(root + (2 * member)) - harmony.Midi(root) + (note.Symbol == '8' ? 12 : 0);
            // Notes on the beat a little louder than the ones between: that is the groove.
            double velocity = note.Step % 4 == 0 ? 1 : 0.82;
            Play(bus, timing, note, [midi], part.Sound, velocity, ref rng);
        }
    }

    private static void RenderMelody(MusicTrack track, Harmony harmony, Timing timing, float[] bus, ref NoiseRng rng)
    {
        MelodyPart part = track.Melody;
        var steps = new char[timing.TotalSteps];
        for (int bar = 0; bar < track.Bars; bar++)
        {
            char letter = part.Form[bar % part.Form.Length];
            string? rhythm = part.Rhythms.GetValueOrDefault(letter);
            for (int s = 0; s < StepsPerBar; s++)
            {
                steps[(bar * StepsPerBar) + s] = rhythm is null ? '.' : rhythm[s];
            }
        }

        int low = harmony.PositionAtOrAbove(part.LowNote);
        int high = harmony.PositionAtOrBelow(part.HighNote);
        int center = (low + high) / 2;
        List<StepNote> notes = Parse(steps);
        int first = 0;
        while (first < notes.Count)
        {
            int bar = notes[first].Step / StepsPerBar;
            int end = first;
            while (end < notes.Count && notes[end].Step / StepsPerBar == bar)
            {
                end++;
            }

            // The shape depends only on the seed and the letter, so a repeated letter repeats
            // the phrase; only the chord it is fitted to changes.
            char letter = part.Form[bar % part.Form.Length];
            var shape = new NoiseRng(track.Seed, 1000 + letter);
            int root = harmony.ChordRoot(bar);
            bool phraseEnd = bar % 4 == 3;
            int previous = center;
            for (int j = first; j < end; j++)
            {
                StepNote note = notes[j];
                int move = MelodyMoves[shape.Next(MelodyMoves.Length)];
                if (previous + move > high || previous + move < low)
                {
                    move = -move;
                }

                bool strong = j == first || note.Step % 4 == 0 || note.Length >= 3;
                int position = strong ? ChordToneToward(previous, move, root) : previous + move;
                if (phraseEnd && j == end - 1)
                {
                    position = NearestChordTone(previous, root);
                }

                while (position > high)
                {
                    position -= 7;
                }

                while (position < low)
                {
                    position += 7;
                }

                previous = position;
                Play(bus, timing, note, [harmony.Midi(position)], part.Sound, strong ? 1 : 0.8, ref rng);
            }

            first = end;
        }
    }

    // Returns how much each sample of the pad bus is kept under the kick, or null without pump.
    private static float[]? RenderDrums(DrumPart drums, Timing timing, float[] bus, ref NoiseRng rng)
    {
        char[] kick = Cycle(drums.Kick, timing.TotalSteps);
        char[] snare = Cycle(drums.Snare, timing.TotalSteps);
        char[] hat = Cycle(drums.Hat, timing.TotalSteps);
        if (drums.SnareFill is { Length: > 0 } fill)
        {
            for (int s = 0; s < timing.TotalSteps; s++)
            {
                if ((s / StepsPerBar) % 4 == 3)
                {
                    snare[s] = fill[s % fill.Length];
                }
            }
        }

        float[]? duck = drums.Pump > 0 ? new float[timing.Length] : null;
        duck?.AsSpan().Fill(1);
        int rate = timing.SampleRate;
        for (int s = 0; s < timing.TotalSteps; s++)
        {
            int start = timing.StepStart(s);
            if (HitVelocity(kick[s]) is > 0 and var k)
            {
                SynthVoice.Kick(bus, start, k * drums.Level, rate);
                if (duck is not null)
                {
                    Duck(duck, start, drums.Pump * k, rate);
                }
            }

            if (HitVelocity(snare[s]) is > 0 and var n)
            {
                SynthVoice.Snare(bus, start, n * drums.Level, rate, ref rng);
            }

            if (HitVelocity(hat[s]) is > 0 and var h)
            {
                // A little random level on the hats keeps a repeated bar from sounding stamped.
                double human = 0.85 + (0.3 * rng.NextDouble());
                SynthVoice.Hat(bus, start, h * human * drums.Level, rate, ref rng);
            }
        }

        return duck;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Duck(float[] duck, int start, double depth, int sampleRate)
    {
        int total = Math.Min((int)(0.25 * sampleRate), duck.Length);
        int attack = Math.Max(1, sampleRate / 200);
        int index = SynthVoice.Mod(start, duck.Length);
        for (int i = 0; i < total; i++)
        {
            double shape;
            if (i < attack)
            {
                shape = (double)i / attack;
            }
            else
            {
                double r = 1 - ((double)(i - attack) / (total - attack));
                shape = r * r;
            }

            duck[index] = Math.Min(duck[index], (float)(1 - (depth * shape)));
            if (++index == duck.Length)
            {
                index = 0;
            }
        }
    }

    // A feedback echo that runs round the loop twice: the second lap starts with the echoes
    // of the first lap's ending, so the loop point carries the same tail as everywhere else.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddEcho(float[] bus, int delay, double feedback)
    {
        if (feedback <= 0 || delay <= 0 || delay >= bus.Length)
        {
            return;
        }

        var dry = (float[])bus.Clone();
        float fb = (float)Math.Min(feedback, 0.9);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < bus.Length; i++)
            {
                int from = i - delay;
                bus[i] = dry[i] + (fb * bus[from < 0 ? from + bus.Length : from]);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Master(float[] pad, float[] body, float[] lead, float[]? duck)
    {
        int length = pad.Length;
        var mix = new float[length];
        double sum = 0;
        for (int i = 0; i < length; i++)
        {
            float m = (pad[i] * (duck is null ? 1 : duck[i])) + body[i] + lead[i];
            mix[i] = m;
            sum += m;
        }

        // Over a loop, taking out the mean is an exact DC blocker and leaves the seam alone.
        float mean = (float)(sum / length);
        float peak = 0;
        for (int i = 0; i < length; i++)
        {
            mix[i] -= mean;
            peak = Math.Max(peak, Math.Abs(mix[i]));
        }

        if (peak < 1e-9f)
        {
            return mix;
        }

        // Push the loudest hits a little into a soft knee, then settle the peak at the target.
        double drive = 1.15 / peak;
        float clipped = 0;
        for (int i = 0; i < length; i++)
        {
            float s = SoftClip(mix[i] * drive);
            mix[i] = s;
            clipped = Math.Max(clipped, Math.Abs(s));
        }

        float scale = (float)(TargetPeak / clipped);
        for (int i = 0; i < length; i++)
        {
            mix[i] *= scale;
        }

        return mix;
    }

    private static float SoftClip(double x)
    {
        double a = Math.Abs(x);
        if (a <= ClipKnee)
        {
            return (float)x;
        }

        double y = ClipKnee + ((1 - ClipKnee) * Math.Tanh((a - ClipKnee) / (1 - ClipKnee)));
        return (float)(x < 0 ? -y : y);
    }

    private static void Play(float[] bus, Timing timing, StepNote note, ReadOnlySpan<int> midi, Instrument sound, double velocity, ref NoiseRng rng)
    {
        int start = timing.StepStart(note.Step);
        int end = timing.StepStart(note.Step + note.Length);
        int gate = (int)((end - start) * Math.Clamp(sound.Gate, 0.05, 1));
        SynthVoice.Note(bus, start, gate, midi, sound, velocity, timing.SampleRate, ref rng);
    }

    private static double HitVelocity(char symbol) => symbol switch
    {
        'X' => 1,
        'x' => 0.78,
        'o' => 0.4,
        _ => 0,
    };

    // The scale position of the given chord member that lies closest to where the tune is now.
    private static int NearestChordTone(int previous, int member)
    {
        int octaves = (int)Math.Round((previous - member) / 7.0);
        return member + (7 * octaves);
    }

    // The chord tone nearest to where a move of `move` scale steps would land, leaning the
    // way the tune is heading; a real move never snaps back onto the note it left.
    private static int ChordToneToward(int previous, int move, int root)
    {
        int target = previous + move;
        int lean = move < 0 ? -1 : 1;
        for (int distance = 0; ; distance++)
        {
            foreach (int candidate in (ReadOnlySpan<int>)[target + (lean * distance), target - (lean * distance)])
            {
                bool chordTone = SynthVoice.Mod(candidate - root, 7) is 0 or 2 or 4;
                if (chordTone && (candidate != previous || move == 0))
                {
                    return candidate;
                }
            }
        }
    }

    private static char[] Cycle(string pattern, int totalSteps)
    {
        var steps = new char[totalSteps];
        for (int s = 0; s < totalSteps; s++)
        {
            steps[s] = pattern[s % pattern.Length];
        }

        return steps;
    }

    // Notes in step order. Holds ('-') run on across the loop point; a hold with nothing
    // sounding before it is silence.
    private static List<StepNote> Parse(char[] steps)
    {
        var notes = new List<StepNote>();
        int total = steps.Length;
        for (int s = 0; s < total; s++)
        {
            char c = steps[s];
            if (c is '-' or '.')
            {
                continue;
            }

            int length = 1;
            while (length < total && steps[(s + length) % total] == '-')
            {
                length++;
            }

            notes.Add(new StepNote(s, length, c));
        }

        return notes;
    }

    private static void Validate(MusicTrack track)
    {
        Require(track.Bpm is >= 40 and <= 240, "tempo must be 40..240 BPM");
        Require(track.Bars is >= 1 and <= 256, "bar count must be 1..256");
        Require(track.Scale is { Count: 7 }, "scale needs seven notes");
        Require(track.Progression is { Count: > 0 } && track.Progression.All(d => d is >= 1 and <= 7), "progression needs degrees 1..7");
        Require(track.Swing is >= 0 and <= 0.5, "swing must be 0..0.5");
        Require(!string.IsNullOrEmpty(track.Chords.Rhythm), "chord rhythm is empty");
        Require(!string.IsNullOrEmpty(track.Bass.Pattern), "bass pattern is empty");
        Require(track.Arp is null || track.Arp.Pattern.Length > 0, "arpeggio pattern is empty");
        Require(!string.IsNullOrEmpty(track.Melody.Form), "melody form is empty");
        Require(track.Melody.Rhythms.Values.All(r => r.Length == StepsPerBar), "melody rhythms are one bar of sixteen steps");
        Require(track.Melody.HighNote - track.Melody.LowNote >= 12, "melody range must span an octave");
        Require(track.Drums.Kick.Length > 0 && track.Drums.Snare.Length > 0 && track.Drums.Hat.Length > 0, "drum lines are empty");

        void Require(bool condition, string problem)
        {
            if (!condition)
            {
                throw new ArgumentException($"Track '{track.Name}': {problem}.", nameof(track));
            }
        }
    }

    private readonly record struct StepNote(int Step, int Length, char Symbol);

    /// <summary>Where steps fall in samples. Steps are whole samples long, so bars are too.</summary>
    private readonly struct Timing
    {
        public Timing(MusicTrack track, int sampleRate)
        {
            SampleRate = sampleRate;
            StepSamples = Math.Max(1, (int)Math.Round(sampleRate * 15.0 / track.Bpm));
            SwingSamples = (int)(track.Swing * StepSamples);
            TotalSteps = track.Bars * StepsPerBar;
            Length = TotalSteps * StepSamples;
        }

        public int SampleRate { get; }

        public int StepSamples { get; }

        public int SwingSamples { get; }

        public int TotalSteps { get; }

        public int Length { get; }

        public int StepStart(int step) => (step * StepSamples) + ((step & 1) == 1 ? SwingSamples : 0);
    }

    /// <summary>
    /// The key and chords. Pitches are scale positions: 0 is the tonic, 7 the tonic an octave
    /// up, so "a third above" is always +2 whatever the key.
    /// </summary>
    private sealed class Harmony
    {
        private readonly MusicTrack _track;

        public Harmony(MusicTrack track)
        {
            _track = track;
            ChordSize = track.Sevenths ? 4 : 3;
        }

        public int ChordSize { get; }

        /// <summary>Scale position of the root of the chord in <paramref name="bar"/>.</summary>
        public int ChordRoot(int bar) => _track.Progression[bar % _track.Progression.Count] - 1;

        public int Midi(int position)
        {
            int octave = (int)Math.Floor(position / 7.0);
            return _track.RootNote + _track.Scale[position - (7 * octave)] + (12 * octave);
        }

        /// <summary>The note of <paramref name="position"/>'s pitch class within half an octave of <paramref name="center"/>.</summary>
        public int CloseVoicing(int position, int center)
        {
            int bottom = center - 6;
            return bottom + SynthVoice.Mod(Midi(position) - bottom, 12);
        }

        public int PositionAtOrAbove(int midi)
        {
            int p = (int)Math.Floor((midi - _track.RootNote) * 7 / 12.0) - 2;
            while (Midi(p) < midi)
            {
                p++;
            }

            return p;
        }

        public int PositionAtOrBelow(int midi)
        {
            int p = (int)Math.Ceiling((midi - _track.RootNote) * 7 / 12.0) + 2;
            while (Midi(p) > midi)
            {
                p--;
            }

            return p;
        }
    }
}
