using Coachline.Game.Scenes;
using Coachline.Game.Scenes.Audio;

namespace Coachline.Game.Tests.Audio;

/// <summary>
/// An installed game reads its music as render-music wrote it instead of synthesising it at
/// start-up; what it reads must be the synthesiser's music, and a file it cannot use costs
/// only the time to synthesise that track.
/// </summary>
public sealed class MusicLibraryTests(RenderedMenuMusic rendered) : IClassFixture<RenderedMenuMusic>, IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string PathOf(int track) => Path.Combine(_temp.Path, MusicLibrary.FileName(MusicSynth.Tracks[track]) + ".wav");

    [Fact]
    public void Tracks_written_by_render_music_are_read_back_as_the_synthesiser_made_them()
    {
        var run = Cli.CliRun.Of("render-music", _temp.Path);
        Assert.Equal(0, run.ExitCode);

        var clips = MusicLibrary.Load(_temp.Path);

        Assert.Equal(MusicSynth.Tracks.Select(t => t.Name), clips.Select(c => c.Name));
        for (int i = 0; i < clips.Length; i++)
        {
            Assert.Equal(MusicLibrary.SampleRate, clips[i].SampleRate);
            var synth = rendered.Samples[i];
            Assert.Equal(synth.Length, clips[i].Samples.Length);
            // 16-bit files: within one step of the quantiser everywhere.
            float worst = synth.Zip(clips[i].Samples, (a, b) => MathF.Abs(Math.Clamp(a, -1f, 1f) - b)).Max();
            Assert.True(worst <= 1.5f / 32768f, $"track {i} differs from the synthesiser by {worst}");
        }
    }

    [Fact]
    public void A_missing_damaged_or_foreign_file_is_synthesised_instead()
    {
        Assert.True(MusicSynth.Tracks.Count >= 3);
        // Track 0 has no file; track 1's is not a WAV; track 2's was made at another rate.
        File.WriteAllText(PathOf(1), "not a sound");
        File.WriteAllBytes(PathOf(2), MusicSynth.ToWav(new float[4410], 44100));

        var clips = MusicLibrary.Load(_temp.Path);

        for (int i = 0; i < clips.Length; i++)
        {
            Assert.Equal(MusicLibrary.SampleRate, clips[i].SampleRate);
            Assert.Equal(rendered.Samples[i], clips[i].Samples);
        }
    }
}
