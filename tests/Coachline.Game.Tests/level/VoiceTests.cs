/*
 * Checks the spoken lines from two sides: the shipped clips must load without a log entry, and the
 * WAV reader must refuse damaged bytes but read good ones. The byte cases come from Wav, which
 * builds a small file in memory with one chosen defect. The last test starts a level with no voice
 * files at all and expects its subtitles to carry on.
 */
using System.Text;
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Scenes.Levels;

namespace Coachline.Game.Tests.Level;

public sealed class VoiceTests
{
    [Fact]
    public void Every_line_the_levels_speak_ships_as_a_clip_that_reads()
    {
        using var game = new TestGame();
        var log = new Log();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        foreach (var line in LevelLines.All)
        {
            var clip = VoiceLibrary.Get(line.Clip, log);
            Assert.True(clip is not null, $"{line.Clip}.wav did not load");
            Assert.InRange(clip!.Length, 0.8f, 8f);
            Assert.Equal(1, clip.Channels);
        }
        // A clip may load and still leave a complaint in the log, so the sink has to stay empty
        // too.
        Assert.Empty(sink.Entries);
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "not a WAV file", Encoding.ASCII.GetBytes("hello, this is not a sound at all") },
        { "eight-bit", Wav(bits: 8) },
        { "no data", Wav(bits: 16, withData: false) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_damaged_clip_is_refused_with_a_reason(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => VoiceLibrary.ReadWav(what, bytes));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    [Fact]
    public void A_good_clip_reads_its_samples()
    {
        var clip = VoiceLibrary.ReadWav("tone", Wav(bits: 16));
        // Eight data bytes at two bytes per mono sample make 4 frames.
        Assert.Equal((16000, 4), (clip.SampleRate, clip.FrameCount));
        // The second sample is 16384, and 16384 / 32768 = 0.5.
        Assert.Equal(0.5f, clip.Samples[1], 3);
    }

    [Fact]
    public void Without_its_voice_files_the_level_still_shows_every_subtitle_and_says_what_is_missing()
    {
        // The fresh GUID gives a folder that does not exist, so no clip can be found there.
        string nowhere = Path.Combine(Path.GetTempPath(), "coachline-no-voices-" + Guid.NewGuid().ToString("N"));
        using var run = new LevelRun(level: 1, prepare: () => VoiceLibrary.Folder = nowhere);
        Assert.Null(run.Gm.Announcement[1]!.Clip);
        Assert.True(run.Game.Captured.Contains("Voice 'briefing-2' not loaded"));
        run.Gm.StartButn();
        run.Run(4.1);
        Assert.True(run.Gm.Sub_TitleImage!.ActiveSelf && run.Gm.AnnouncementText[1]!.ActiveSelf);
    }

    private static byte[] Wav(int bits, bool withData = true)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8.ToArray());
        // The RIFF size stays 0 even in the good file, so the reader has to accept that.
        w.Write(0);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(16000);
        // Bytes per second for one channel: 16000 * 16 / 8 = 32000 at 16 bits.
        w.Write(16000 * bits / 8);
        w.Write((short)(bits / 8));
        w.Write((short)bits);
        if (withData)
        {
            w.Write("data"u8.ToArray());
            w.Write(8);
            foreach (short s in (short[])[0, 16384, -16384, 0])
            {
                w.Write(s);
            }
        }
        return stream.ToArray();
    }
}
