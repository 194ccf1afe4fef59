/*
 * Supplies the song data that MusicSynth.Render turns into samples, in a list built once when the
 * type is initialised. Pattern strings sit on a grid of sixteen steps to a bar: '.' is silence,
 * '-' holds the note before it, and other symbols start a note or strike a drum. Chord, bass,
 * arpeggio and drum strings cycle, so the eight-symbol arpeggio plays twice a bar, but Validate
 * rejects a melody rhythm that is not exactly sixteen long. A form letter with no rhythm, such as
 * '.', gives a silent bar.
 */
namespace Coachline.Game.Scenes.Audio;

public static partial class MusicSynth
{
    /// <summary>The menu's playlist, in playing order.</summary>
    public static IReadOnlyList<MusicTrack> Tracks { get; } =
    [
        // Sunny and bouncy: electric piano stabs, a walking triangle bass, a whistled lead.
        new MusicTrack
        {
            // At 118 BPM and 48000 Hz a step rounds to 6102 samples, so the 256 steps of 16 bars
            // loop in about 32.5 seconds. The sixteen degrees give one chord per bar, ending on 5
            // before the loop returns to 1, and the eight-letter form runs twice. The bass moves
            // each chord's root into notes 38 to 49; '5' is then the chord's fifth above it and
            // '8' the octave. The snare fill takes over in bars 4, 8, 12 and 16. With zero pump
            // there is no duck array, so the kick leaves the chords at full level.
            Name = "Morning Route",
            Bpm = 118,
            Bars = 16,
            RootNote = 62,
            Scale = MusicScales.Major,
            Progression = [1, 5, 6, 4, 1, 5, 4, 4, 6, 4, 1, 5, 6, 4, 2, 5],
            Seed = 11,
            Chords = new ChordPart(Instrument.ElectricPiano, "x-------x--.x---", 66),
            Bass = new TonePart(Instrument.RoundBass, "1-..1-.51-..8-5.", 38),
            Melody = new MelodyPart(
                Instrument.SoftLead,
                "ABACABAD",
                new Dictionary<char, string>
                {
                    ['A'] = "x.x.x-..x.x.x---",
                    ['B'] = "x---x.x.x-----..",
                    ['C'] = "x.x.x.x.x---....",
                    ['D'] = "x.x.x-x-x-------",
                },
                LowNote: 69,
                HighNote: 86,
                EchoFeedback: 0.3),
            Drums = new DrumPart(
                Kick: "X.....x.X.......",
                Snare: "....X.......X...",
                Hat: "x.o.x.o.x.o.x.o.",
                SnareFill: "....X.......X.xo",
                Level: 0.9,
                Pump: 0),
        },

        // Busy streets: four-on-the-floor, a pumping saw pad, a plucked arpeggio and a square lead.
        new MusicTrack
        {
            Name = "City Loop",
            Bpm = 124,
            Bars = 16,
            RootNote = 57,
            Scale = MusicScales.Minor,
            Sevenths = true,
            Progression = [1, 6, 3, 7],
            Seed = 23,
            Chords = new ChordPart(Instrument.WarmPad, "x---------------", 64),
            Bass = new TonePart(Instrument.RoundBass, "1.81.81.1.81.8.5", 36),
            Arp = new TonePart(Instrument.PluckArp, "13585358", 69),
            Melody = new MelodyPart(
                Instrument.SquareLead,
                "AABCAABD",
                new Dictionary<char, string>
                {
                    ['A'] = "x.x.x.x-....x.x.",
                    ['B'] = "x-x-x-x-x---....",
                    ['C'] = "..x.x.x.x-x-x---",
                    ['D'] = "x.x.x---x.x.x---",
                },
                LowNote: 64,
                HighNote: 81,
                EchoFeedback: 0.25),
            Drums = new DrumPart(
                Kick: "X...X...X...X...",
                Snare: "....x.......x...",
                Hat: "o.x.o.x.o.x.o.xo",
                SnareFill: "....x.......x.xx",
                Level: 0.85,
                Pump: 0.35),
        },

        // After hours: swung jazz chords on electric piano, a sine bass and a soft bell tune.
        new MusicTrack
        {
            Name = "Night Shift",
            Bpm = 112,
            Bars = 16,
            RootNote = 63,
            Scale = MusicScales.Major,
            Sevenths = true,
            Swing = 0.16,
            Progression = [2, 5, 1, 6, 4, 5, 1, 6],
            Seed = 37,
            Chords = new ChordPart(Instrument.ElectricPiano, "x------.x-----..", 64),
            Bass = new TonePart(Instrument.SubBass, "1-..5-..8-..5-.3", 39),
            Melody = new MelodyPart(
                Instrument.BellLead,
                "AB.CAB.D",
                new Dictionary<char, string>
                {
                    ['A'] = "x..x..x.x---....",
                    ['B'] = "..x.x.x-x-----..",
                    ['C'] = "x.x.x.x.x.x.x---",
                    ['D'] = "x--.x--.x-------",
                },
                LowNote: 67,
                HighNote: 84,
                EchoFeedback: 0.35),
            Drums = new DrumPart(
                Kick: "X.......x.x.....",
                Snare: "....x.......x...",
                Hat: "x.o.x.o.x.o.x.oo",
                SnareFill: "....x.......x.oo",
                Level: 0.7,
                Pump: 0),
        },
    ];
}
