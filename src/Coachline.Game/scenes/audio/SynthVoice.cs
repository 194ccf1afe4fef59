using System.Runtime.CompilerServices;

namespace Coachline.Game.Scenes.Audio;

/// <summary>
/// Renders notes, chords and drum hits into a looping buffer: everything is added at
/// (start + i) modulo the buffer length, so a note ringing past the end carries on at the start.
/// </summary>
internal static class SynthVoice
{
    private const int MaxUnison = 7;
    private const int MaxChordNotes = 4;
    private const double TwoPi = 2 * Math.PI;

    private const int SineSize = 2048;

    // One guard entry past the end, so interpolation never has to wrap.
    private static readonly double[] SineTable = BuildSine();

    private static readonly double[] NoteTable = BuildNoteTable();

    /// <summary>Frequency of a MIDI note, from a table built once.</summary>
    public static double NoteHz(int midiNote) => NoteTable[Math.Clamp(midiNote, 0, 127)];

    /// <summary>Sine of a phase given in cycles, from -64 up to about a million cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double cycles)
    {
        // The offset keeps the phase positive so truncation is a floor; the mask wraps it.
        double p = (cycles + 64) * SineSize;
        int i = (int)p;
        double f = p - i;
        i &= SineSize - 1;
        double a = SineTable[i];
        return a + ((SineTable[i + 1] - a) * f);
    }

    /// <summary>
    /// Adds <paramref name="midiNotes"/> (one note, or up to four struck together as a chord)
    /// held for <paramref name="gateSamples"/>, plus the release. A chord shares one envelope
    /// and one filter, which is what makes it cheap enough to render at start-up.
    /// </summary>
    public static void Note(float[] bus, int start, int gateSamples, ReadOnlySpan<int> midiNotes, Instrument sound, double velocity, int sampleRate, ref NoiseRng rng)
    {
        switch (sound.Wave)
        {
            case Waveform.Sine:
                Note<SineWave>(bus, start, gateSamples, midiNotes, sound, velocity, sampleRate, ref rng);
                break;
            case Waveform.Triangle:
                Note<TriangleWave>(bus, start, gateSamples, midiNotes, sound, velocity, sampleRate, ref rng);
                break;
            case Waveform.Saw:
                Note<SawWave>(bus, start, gateSamples, midiNotes, sound, velocity, sampleRate, ref rng);
                break;
            case Waveform.Square:
                Note<SquareWave>(bus, start, gateSamples, midiNotes, sound, velocity, sampleRate, ref rng);
                break;
            default:
                Note<FmWave>(bus, start, gateSamples, midiNotes, sound, velocity, sampleRate, ref rng);
                break;
        }
    }

    // One copy of the loop per waveform (struct type arguments are compiled separately), so
    // the oscillator is inlined into the loop instead of being chosen on every sample. Fully
    // optimised from the first call: this runs once, at start-up, before tiering would help.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note<TWave>(float[] bus, int start, int gateSamples, ReadOnlySpan<int> midiNotes, Instrument sound, double velocity, int sampleRate, ref NoiseRng rng)
        where TWave : struct, IWave
    {
        int length = bus.Length;
        int gate = Math.Max(1, gateSamples);
        int release = Math.Max(1, (int)(sound.Release * sampleRate));
        int total = Math.Min(gate + release, length);
        int attack = Math.Max(1, (int)(sound.Attack * sampleRate));
        double invAttack = 1.0 / attack;
        double invRelease = 1.0 / release;
        double sustain = Math.Clamp(sound.Sustain, 0, 1);
        double decayStep = Math.Exp(-1.0 / (Math.Max(sound.Decay, 0.001) * sampleRate));
        double lowPass = OnePoleCoefficient(sound.CutoffHz, sampleRate);
        double keep = 1 - lowPass;

        int voices = Math.Clamp(sound.Unison, 1, MaxUnison);
        int notes = Math.Min(midiNotes.Length, MaxChordNotes);
        Span<double> phase = stackalloc double[MaxUnison * MaxChordNotes];
        Span<double> step = stackalloc double[MaxUnison * MaxChordNotes];
        for (int k = 0; k < voices; k++)
        {
            double cents = voices == 1 ? 0 : sound.DetuneCents * (((double)k / (voices - 1)) - 0.5);
            double detune = Math.Pow(2, cents / 1200) / sampleRate;
            for (int n = 0; n < notes; n++)
            {
                step[(k * notes) + n] = NoteHz(midiNotes[n]) * detune;
                // Free-running phases, as on a real synth: unison voices never start in line.
                phase[(k * notes) + n] = rng.NextDouble();
            }
        }

        phase = phase[..(voices * notes)];
        step = step[..(voices * notes)];
        float gain = (float)(sound.Level * velocity / Math.Sqrt(voices));
        double fmIndex = sound.FmIndex / TwoPi;
        double fmRatio = sound.FmRatio;
        // Vibrato fades in over a quarter of a second, so short notes stay in tune.
        double vibratoDepth = sound.VibratoCents / 1200 * Math.Log(2);
        double vibratoFadeStep = 4.0 / sampleRate;
        double vibratoStep = 5.5 / sampleRate;
        double vibratoPhase = 0;
        double vibratoFade = 0;

        double decay = 1;
        double heldLevel = 0;
        double filtered = 0;
        int index = Mod(start, length);
        for (int i = 0; i < total; i++)
        {
            double env;
            if (i < gate)
            {
                env = (sustain + ((1 - sustain) * decay)) * (i < attack ? i * invAttack : 1);
                heldLevel = env;
            }
            else
            {
                double r = 1 - ((i - gate) * invRelease);
                env = heldLevel * r * r;
            }

            double bend = 1;
            if (vibratoDepth > 0)
            {
                vibratoFade = Math.Min(1, vibratoFade + vibratoFadeStep);
                bend += vibratoDepth * vibratoFade * Sine(vibratoPhase);
                vibratoPhase += vibratoStep;
            }

            // FM brightness follows the decay: a bright strike that mellows as it rings.
            double fm = fmIndex * (0.2 + (0.8 * decay));
            decay *= decayStep;

            double sum = 0;
            for (int k = 0; k < phase.Length; k++)
            {
                double p = phase[k];
                double dt = step[k] * bend;
                sum += TWave.Sample(p, dt, fm, fmRatio);
                p += dt;
                phase[k] = p >= 1 ? p - 1 : p;
            }

            filtered = Math.FusedMultiplyAdd(filtered, keep, sum * env * lowPass);
            bus[index] += (float)filtered * gain;
            if (++index == length)
            {
                index = 0;
            }
        }
    }

    /// <summary>Kick: a sine whose pitch falls quickly from a thump to a low boom.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(float[] bus, int start, double velocity, int sampleRate)
    {
        var edge = new HitEdges(bus.Length, 0.32, sampleRate);
        double sweep = 110.0 / sampleRate;
        double sweepStep = Math.Exp(-1.0 / (0.03 * sampleRate));
        double floor = 48.0 / sampleRate;
        double amp = velocity;
        double ampStep = Math.Exp(-1.0 / (0.15 * sampleRate));
        double phase = 0;
        int index = Mod(start, bus.Length);
        for (int i = 0; i < edge.Total; i++)
        {
            bus[index] += (float)(Sine(phase) * amp * edge.Gain(i));
            phase += floor + sweep;
            sweep *= sweepStep;
            amp *= ampStep;
            if (++index == bus.Length)
            {
                index = 0;
            }
        }
    }

    /// <summary>Snare: band-limited noise over a short tonal body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(float[] bus, int start, double velocity, int sampleRate, ref NoiseRng rng)
    {
        var edge = new HitEdges(bus.Length, 0.18, sampleRate);
        double hp = OnePoleCoefficient(1000, sampleRate);
        double lp = OnePoleCoefficient(4500, sampleRate);
        double noiseAmp = 0.65 * velocity;
        double noiseStep = Math.Exp(-1.0 / (0.045 * sampleRate));
        double bodyAmp = 0.45 * velocity;
        double bodyStep = Math.Exp(-1.0 / (0.04 * sampleRate));
        double bodyHz = 185.0 / sampleRate;
        double low = 0;
        double smooth = 0;
        int index = Mod(start, bus.Length);
        for (int i = 0; i < edge.Total; i++)
        {
            double n = rng.NextSigned();
            low += hp * (n - low);
            smooth += lp * (n - low - smooth);
            double s = (smooth * noiseAmp) + (Sine(i * bodyHz) * bodyAmp);
            bus[index] += (float)(s * edge.Gain(i));
            noiseAmp *= noiseStep;
            bodyAmp *= bodyStep;
            if (++index == bus.Length)
            {
                index = 0;
            }
        }
    }

    /// <summary>Closed hi-hat: high-passed noise with a very short decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(float[] bus, int start, double velocity, int sampleRate, ref NoiseRng rng)
    {
        var edge = new HitEdges(bus.Length, 0.07, sampleRate);
        double hp = OnePoleCoefficient(7000, sampleRate);
        double lp = OnePoleCoefficient(10000, sampleRate);
        double amp = 0.9 * velocity;
        double ampStep = Math.Exp(-1.0 / (0.016 * sampleRate));
        double low = 0;
        double smooth = 0;
        int index = Mod(start, bus.Length);
        for (int i = 0; i < edge.Total; i++)
        {
            double n = rng.NextSigned();
            low += hp * (n - low);
            smooth += lp * (n - low - smooth);
            bus[index] += (float)(smooth * amp * edge.Gain(i));
            amp *= ampStep;
            if (++index == bus.Length)
            {
                index = 0;
            }
        }
    }

    /// <summary>Coefficient of y += a * (x - y) for a one-pole low-pass at <paramref name="hz"/>.</summary>
    public static double OnePoleCoefficient(double hz, int sampleRate)
    {
        double corner = Math.Clamp(hz, 10, 0.45 * sampleRate);
        return 1 - Math.Exp(-TwoPi * corner / sampleRate);
    }

    // Band-limited step correction: takes the corners off saw and square edges, which would
    // otherwise fold back as harsh aliasing at low sample rates.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }

    private static double Wrap(double p) => p >= 1 ? p - 1 : p;

    /// <summary>Remainder that is never negative, for wrapping positions round the loop.</summary>
    public static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;

    /// <summary>Drum hits share a 1 ms fade-in and a 10 ms fade-out, so neither end of a hit can click.</summary>
    private readonly struct HitEdges
    {
        private readonly double _inStep;
        private readonly double _outStep;

        public HitEdges(int busLength, double seconds, int sampleRate)
        {
            Total = Math.Min((int)(seconds * sampleRate), busLength);
            _inStep = 1000.0 / sampleRate;
            _outStep = 100.0 / sampleRate;
        }

        public int Total { get; }

        public double Gain(int i) => Math.Min(1, Math.Min(i * _inStep, (Total - i) * _outStep));
    }

    private interface IWave
    {
        /// <summary>Oscillator output at <paramref name="phase"/> (cycles, 0..1) advancing <paramref name="step"/> per sample.</summary>
        static abstract double Sample(double phase, double step, double fm, double fmRatio);
    }

    private readonly struct SineWave : IWave
    {
        public static double Sample(double phase, double step, double fm, double fmRatio) => Sine(phase);
    }

    private readonly struct TriangleWave : IWave
    {
        public static double Sample(double phase, double step, double fm, double fmRatio) => 1 - (4 * Math.Abs(phase - 0.5));
    }

    private readonly struct SawWave : IWave
    {
        public static double Sample(double phase, double step, double fm, double fmRatio) => (2 * phase) - 1 - PolyBlep(phase, step);
    }

    private readonly struct SquareWave : IWave
    {
        public static double Sample(double phase, double step, double fm, double fmRatio) =>
            (phase < 0.5 ? 1 : -1) + PolyBlep(phase, step) - PolyBlep(Wrap(phase + 0.5), step);
    }

    private readonly struct FmWave : IWave
    {
        // Whole-number ratios keep the modulator in step with the wrapped carrier phase.
        public static double Sample(double phase, double step, double fm, double fmRatio) => Sine(phase + (fm * Sine(phase * fmRatio)));
    }

    private static double[] BuildSine()
    {
        var table = new double[SineSize + 1];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = Math.Sin(TwoPi * i / SineSize);
        }

        return table;
    }

    private static double[] BuildNoteTable()
    {
        var table = new double[128];
        for (int n = 0; n < table.Length; n++)
        {
            table[n] = 440 * Math.Pow(2, (n - 69) / 12.0);
        }

        return table;
    }
}

/// <summary>Xorshift noise: tiny, fast, and the same sequence on every machine and runtime.</summary>
internal struct NoiseRng
{
    private uint _state;

    public NoiseRng(int seed, int salt)
    {
        uint s = unchecked(((uint)seed * 0x9E3779B1u) ^ ((uint)salt * 0x85EBCA6Bu));
        _state = s == 0 ? 0x6D2B79F5u : s;
        // A few rounds so nearby seeds do not start with similar numbers.
        for (int i = 0; i < 4; i++)
        {
            NextUInt();
        }
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => NextUInt() * (1.0 / 4294967296.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => (NextDouble() * 2) - 1;

    /// <summary>Uniform in [0, count).</summary>
    public int Next(int count) => (int)(NextUInt() % (uint)count);
}
