/*
 * Checks the tracks that MusicSynth renders and the WAV bytes it writes. RenderedMenuMusic renders
 * the tracks once, in the order of MusicSynth.Tracks, and xUnit passes that one instance to the
 * test class, so an index from TrackIndices picks the same track in both lists. The sample arrays
 * are shared between tests and must not be changed by them. Tests that need another rate, a second
 * rendering or a faulty track call Render themselves.
 */
using System.Buffers.Binary;
using System.Text;
using Coachline.Game.Scenes.Audio;

namespace Coachline.Game.Tests.Audio;

/// <summary>Every menu track rendered once at the rate the game uses, shared by the tests.</summary>
public sealed class RenderedMenuMusic
{
    /// <summary>
    /// Must equal MusicLibrary.SampleRate, because the music library tests compare loaded clips
    /// with these samples one by one.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// The initialiser runs once, when the fixture is created; written as an expression-bodied
    /// property it would render the tracks again at each access.
    /// </summary>
    public IReadOnlyList<float[]> Samples { get; } = MusicSynth.Tracks.Select(t => MusicSynth.Render(t, SampleRate)).ToArray();
}

public sealed class MusicSynthTests(RenderedMenuMusic rendered) : IClassFixture<RenderedMenuMusic>
{
    private const int Rate = RenderedMenuMusic.SampleRate;

    public static TheoryData<int> TrackIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < MusicSynth.Tracks.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    /// <summary>
    /// Two rates for each track, because rounding a bar to whole samples gives a different error at
    /// each rate.
    /// </summary>
    public static TheoryData<int, int> TracksAtSampleRates()
    {
        var data = new TheoryData<int, int>();
        for (int i = 0; i < MusicSynth.Tracks.Count; i++)
        {
            data.Add(i, 22050);
            data.Add(i, 44100);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TracksAtSampleRates))]
    public void EveryTrackIsThirtySecondsOrMoreOfWholeBarsAtItsTempo(int index, int sampleRate)
    {
        MusicTrack track = MusicSynth.Tracks[index];

        float[] samples = MusicSynth.Render(track, sampleRate);

        Assert.True(samples.Length >= 30 * sampleRate, $"{track.Name} lasts {samples.Length / (double)sampleRate:F1} s");
        // Every bar the same whole number of samples, or the loop would drift against the beat.
        Assert.Equal(0, samples.Length % track.Bars);
        // Four beats to the bar: at 120 beats a minute and 22050 samples a second a bar is 22050 *
        // 240 / 120 = 44100 samples, or two seconds. The 0.1% allowance, 44 samples in that case,
        // leaves room for rounding the bar to whole samples.
        double barAtTempo = sampleRate * 4 * 60 / track.Bpm;
        Assert.InRange(samples.Length / (double)track.Bars, barAtTempo * 0.999, barAtTempo * 1.001);
    }

    [Theory]
    [MemberData(nameof(TrackIndices))]
    public void EveryTrackIsAudibleNormalisedAndCentred(int index)
    {
        float[] samples = rendered.Samples[index];

        // The totals are doubles because a track has at least 30 * 22050 = 661,500 samples, and a
        // float total would lose the small ones.
        double sum = 0;
        double sumOfSquares = 0;
        float peak = 0;
        foreach (float s in samples)
        {
            Assert.True(float.IsFinite(s));
            sum += s;
            sumOfSquares += s * s;
            peak = Math.Max(peak, Math.Abs(s));
        }

        // Mixed to a peak of about 0.8: loud enough, with headroom before clipping.
        Assert.InRange(peak, 0.7f, 0.85f);
        // The root mean square catches a track that is one loud click and otherwise silence, which
        // the peak alone would let through.
        Assert.True(Math.Sqrt(sumOfSquares / samples.Length) > 0.08, "track is nearly silent");
        // A mean away from zero would be a constant offset, which uses up headroom and clicks when
        // playback starts or stops.
        Assert.InRange(sum / samples.Length, -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(TrackIndices))]
    public void LoopPointSoundsLikeAnyOtherBarLine(int index)
    {
        MusicTrack track = MusicSynth.Tracks[index];
        float[] s = rendered.Samples[index];
        // The step from the last sample back to the first, which is heard each time the track
        // loops.
        float seam = Math.Abs(s[^1] - s[0]);

        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = Math.Abs(s[i + 1] - s[i]);
        }

        Array.Sort(steps);
        // The sorted step at 99.9% of the length is the limit, so about one step in a thousand may
        // be larger than it. In 661,500 samples that is some 660 steps, mostly sharp note starts,
        // which is why a stricter check follows.
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"seam jump {seam} is among the largest steps in the track");

        // Sharper: the loop point is itself a bar line, where the same kinds of notes start.
        // Tails that were cut off instead of carried round to the start show up as a jump
        // well beyond what the other bar lines of the same track have.
        int bar = s.Length / track.Bars;
        float largestAtBarLines = 0;
        // Starts at 1 because the line before bar 0 is the loop point itself, the thing being
        // judged.
        for (int b = 1; b < track.Bars; b++)
        {
            largestAtBarLines = Math.Max(largestAtBarLines, Math.Abs(s[b * bar] - s[(b * bar) - 1]));
        }

        Assert.True(seam <= 1.5f * largestAtBarLines, $"seam jump {seam}, largest at the other bar lines {largestAtBarLines}");
    }

    [Theory]
    [MemberData(nameof(TrackIndices))]
    public void RenderingAgainGivesTheSameSamples(int index)
    {
        float[] again = MusicSynth.Render(MusicSynth.Tracks[index], Rate);

        // Compared exactly, with no tolerance, so unseeded noise or state carried from one
        // rendering to the next would fail here.
        Assert.True(again.AsSpan().SequenceEqual(rendered.Samples[index]));
    }

    [Fact]
    public void ThereAreAtLeastThreeTracksEachWithItsOwnNameAndSound()
    {
        Assert.True(MusicSynth.Tracks.Count >= 3);
        Assert.All(MusicSynth.Tracks, t => Assert.False(string.IsNullOrWhiteSpace(t.Name)));
        Assert.Equal(MusicSynth.Tracks.Count, MusicSynth.Tracks.Select(t => t.Name).Distinct().Count());

        for (int a = 0; a < rendered.Samples.Count; a++)
        {
            // Starting at a + 1 takes each pair once and keeps a track from being compared with
            // itself, which would give 1.
            for (int b = a + 1; b < rendered.Samples.Count; b++)
            {
                double correlation = Correlation(rendered.Samples[a], rendered.Samples[b]);
                Assert.True(Math.Abs(correlation) < 0.5, $"tracks {a} and {b} correlate at {correlation:F2}");
            }
        }
    }

    /// <summary>
    /// Being positive is not enough: 1000 and 1_000_000 are refused as well, so the accepted range
    /// has a limit at both ends, with 22050 and 44100 inside it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-22050)]
    [InlineData(1000)]
    [InlineData(1_000_000)]
    public void RenderRefusesUnusableSampleRates(int sampleRate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicSynth.Render(MusicSynth.Tracks[0], sampleRate));
    }

    [Theory]
    [InlineData("five-note scale")]
    [InlineData("degree 8")]
    [InlineData("no chords")]
    [InlineData("short melody bar")]
    [InlineData("no tempo")]
    public void RenderRefusesTracksItCannotPlay(string fault)
    {
        MusicTrack good = MusicSynth.Tracks[0];
        // Each arm spoils one property of a track that otherwise plays. "no tempo" has no arm of
        // its own and falls to the last one, so a new fault name added without an arm would only
        // test a zero tempo again.
        MusicTrack broken = fault switch
        {
            "five-note scale" => good with { Scale = [0, 2, 4, 7, 9] },
            "degree 8" => good with { Progression = [1, 8] },
            "no chords" => good with { Chords = good.Chords with { Rhythm = "" } },
            "short melody bar" => good with { Melody = good.Melody with { Rhythms = new Dictionary<char, string> { ['A'] = "x.x." } } },
            _ => good with { Bpm = 0 },
        };

        // Assert.Throws wants this exact type; a derived ArgumentOutOfRangeException would fail
        // the test.
        Assert.Throws<ArgumentException>(() => MusicSynth.Render(broken, Rate));
    }

    [Fact]
    public void WavHeaderDescribesSixteenBitMonoPcm()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f];

        byte[] wav = MusicSynth.ToWav(samples, 32000);

        // A 44-byte header and two bytes a sample: five samples make 54 bytes. The RIFF size
        // leaves out its own first eight bytes, so it reads 46, and the data size reads 10.
        Assert.Equal(44 + (samples.Length * 2), wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(32000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(64000, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32))); // bytes per frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// Values beyond full scale stop at the limit instead of wrapping round to the other sign, and
    /// NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.5f, 32767)]
    [InlineData(-4f, -32767)]
    [InlineData(float.NaN, 0)]
    public void WavSamplesAreScaledToSixteenBitsAndClamped(float sample, int expected)
    {
        byte[] wav = MusicSynth.ToWav([0.1f, sample, -0.1f], Rate);

        // Skips the header and the first sample, so the value under test is read from between two
        // neighbours.
        short written = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2));

        // One step either way accepts scaling by 32767 or by 32768, and either way of rounding:
        // 0.5 may give 16383 or 16384.
        Assert.InRange(written, expected - 1, expected + 1);
    }

    /// <summary>
    /// Normalised product over the shorter of the two lengths: 1 for the same shape at any
    /// loudness, -1 for an inverted copy, near 0 for unrelated sound. The means are not subtracted,
    /// which does little harm as the tracks are centred. A silent input gives NaN, which fails the
    /// caller's comparison.
    /// </summary>
    private static double Correlation(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0;
        double aa = 0;
        double bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }

        return ab / Math.Sqrt(aa * bb);
    }
}
