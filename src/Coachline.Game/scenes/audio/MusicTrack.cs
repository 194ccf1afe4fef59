namespace Coachline.Game.Scenes.Audio;

/// <summary>
/// One piece of menu music written down as data. <see cref="MusicSynth"/> turns any of these
/// into samples, so a new track is a new set of values, never new code.
/// </summary>
/// <remarks>
/// Patterns are strings of sixteenth-note steps, sixteen to a 4/4 bar, repeated from the first
/// bar for as long as the track runs. In every pattern '-' holds the previous note one more step
/// and '.' is silence. What starts a note depends on the part; see each part's notes.
/// </remarks>
public sealed record MusicTrack
{
    /// <summary>Friendly name, shown in the log when the track starts.</summary>
    public required string Name { get; init; }

    /// <summary>Quarter notes per minute.</summary>
    public required double Bpm { get; init; }

    /// <summary>Length in 4/4 bars; the track loops after the last one.</summary>
    public required int Bars { get; init; }

    /// <summary>MIDI note of the key's tonic, e.g. 62 for D4.</summary>
    public required int RootNote { get; init; }

    /// <summary>Seven semitone offsets above the tonic, see <see cref="MusicScales"/>.</summary>
    public required IReadOnlyList<int> Scale { get; init; }

    /// <summary>One chord per bar as a 1-based scale degree (1 = I, 5 = V...), repeated.</summary>
    public required IReadOnlyList<int> Progression { get; init; }

    /// <summary>Whether chords carry their seventh.</summary>
    public bool Sevenths { get; init; }

    /// <summary>How far every second sixteenth is pushed late, as a fraction of a step (0 = straight).</summary>
    public double Swing { get; init; }

    /// <summary>Drives the melody and the drum noise; the same seed always gives the same track.</summary>
    public int Seed { get; init; }

    public required ChordPart Chords { get; init; }

    public required TonePart Bass { get; init; }

    /// <summary>Optional broken-chord figure over the pad.</summary>
    public TonePart? Arp { get; init; }

    public required MelodyPart Melody { get; init; }

    public required DrumPart Drums { get; init; }
}

/// <summary>
/// Full chords. In <paramref name="Rhythm"/> 'x' strikes the bar's chord, voiced close around
/// <paramref name="CenterNote"/> so that changes move by small steps.
/// </summary>
public sealed record ChordPart(Instrument Sound, string Rhythm, int CenterNote);

/// <summary>
/// Single chord tones: bass lines and arpeggios. In <paramref name="Pattern"/> '1', '3', '5' and
/// '7' play that member of the bar's chord and '8' the root an octave up. The root sits in the
/// octave starting at <paramref name="LowNote"/>.
/// </summary>
public sealed record TonePart(Instrument Sound, string Pattern, int LowNote);

/// <summary>
/// The tune. <paramref name="Form"/> gives one letter per bar (repeated); each letter names a
/// sixteen-step rhythm in <paramref name="Rhythms"/> where 'x' starts a note, and a bar whose
/// letter has no rhythm (e.g. '.') rests. Pitches come from the track's seed: a letter always
/// gets the same melodic shape, fitted to the chord of the bar it lands on, so a repeated letter
/// is a repeated phrase. Strong beats and long notes take chord tones, the rest move through the
/// scale, and the last note of every fourth bar comes home to the chord's root.
/// </summary>
public sealed record MelodyPart(
    Instrument Sound,
    string Form,
    IReadOnlyDictionary<char, string> Rhythms,
    int LowNote,
    int HighNote,
    double EchoFeedback);

/// <summary>
/// Drum lines. 'X' is an accent, 'x' a normal hit and 'o' a ghost note. When
/// <paramref name="SnareFill"/> is set it replaces the snare line in every fourth bar.
/// <paramref name="Pump"/> (0..1) ducks chords and arpeggio under each kick.
/// </summary>
public sealed record DrumPart(string Kick, string Snare, string Hat, string? SnareFill, double Level, double Pump);

/// <summary>Oscillator shapes an <see cref="Instrument"/> can use.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,

    /// <summary>Two-operator FM: a sine carrier whose brightness fades with the decay.</summary>
    Fm,
}

/// <summary>How a part sounds: oscillator, unison stack, envelope and tone.</summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Triangle;

    /// <summary>Oscillators stacked per note (1..7).</summary>
    public int Unison { get; init; } = 1;

    /// <summary>Pitch spread between the outermost unison oscillators.</summary>
    public double DetuneCents { get; init; }

    /// <summary>Seconds from silence to full level.</summary>
    public double Attack { get; init; } = 0.005;

    /// <summary>Time constant, in seconds, of the fall towards <see cref="Sustain"/>.</summary>
    public double Decay { get; init; } = 0.3;

    /// <summary>Held level, 0..1.</summary>
    public double Sustain { get; init; } = 0.7;

    /// <summary>Seconds from note-off to silence.</summary>
    public double Release { get; init; } = 0.15;

    /// <summary>One-pole low-pass corner; keeps the bright waveforms soft.</summary>
    public double CutoffHz { get; init; } = 3000;

    public double Level { get; init; } = 0.3;

    /// <summary>FM modulator frequency as a whole multiple of the note (whole, so the timbre stays harmonic).</summary>
    public int FmRatio { get; init; } = 1;

    /// <summary>FM modulation depth at the strike.</summary>
    public double FmIndex { get; init; }

    /// <summary>Depth of the gentle vibrato that fades in on held notes.</summary>
    public double VibratoCents { get; init; }

    /// <summary>Part of a written note that is held before the release starts.</summary>
    public double Gate { get; init; } = 0.9;

    public static Instrument ElectricPiano { get; } = new()
    {
        Wave = Waveform.Fm, FmRatio = 1, FmIndex = 2.0, Unison = 2, DetuneCents = 7,
        Attack = 0.003, Decay = 0.7, Sustain = 0.35, Release = 0.3, CutoffHz = 3200, Level = 0.34,
    };

    public static Instrument WarmPad { get; } = new()
    {
        Wave = Waveform.Saw, Unison = 3, DetuneCents = 16,
        Attack = 0.06, Decay = 1.5, Sustain = 0.75, Release = 0.5, CutoffHz = 1100, Level = 0.3, Gate = 1,
    };

    public static Instrument RoundBass { get; } = new()
    {
        Wave = Waveform.Triangle, Attack = 0.004, Decay = 0.3, Sustain = 0.6, Release = 0.06,
        CutoffHz = 800, Level = 0.5, Gate = 0.85,
    };

    public static Instrument SubBass { get; } = new()
    {
        Wave = Waveform.Sine, Attack = 0.005, Decay = 0.5, Sustain = 0.7, Release = 0.08,
        CutoffHz = 700, Level = 0.55,
    };

    public static Instrument PluckArp { get; } = new()
    {
        Wave = Waveform.Saw, Unison = 2, DetuneCents = 9, Attack = 0.002, Decay = 0.1, Sustain = 0,
        Release = 0.1, CutoffHz = 1400, Level = 0.12, Gate = 0.6,
    };

    public static Instrument SoftLead { get; } = new()
    {
        Wave = Waveform.Triangle, Attack = 0.01, Decay = 0.35, Sustain = 0.7, Release = 0.12,
        CutoffHz = 2600, Level = 0.3, VibratoCents = 14,
    };

    public static Instrument SquareLead { get; } = new()
    {
        Wave = Waveform.Square, Unison = 2, DetuneCents = 6, Attack = 0.008, Decay = 0.3, Sustain = 0.6,
        Release = 0.1, CutoffHz = 1900, Level = 0.2, VibratoCents = 10,
    };

    public static Instrument BellLead { get; } = new()
    {
        Wave = Waveform.Fm, FmRatio = 2, FmIndex = 1.3, Attack = 0.003, Decay = 0.45, Sustain = 0.35,
        Release = 0.35, CutoffHz = 3000, Level = 0.3, VibratoCents = 8,
    };
}

/// <summary>Common scales as semitone offsets from the tonic.</summary>
public static class MusicScales
{
    public static IReadOnlyList<int> Major { get; } = [0, 2, 4, 5, 7, 9, 11];

    public static IReadOnlyList<int> Minor { get; } = [0, 2, 3, 5, 7, 8, 10];

    public static IReadOnlyList<int> Dorian { get; } = [0, 2, 3, 5, 7, 9, 10];

    public static IReadOnlyList<int> Mixolydian { get; } = [0, 2, 4, 5, 7, 9, 10];
}
