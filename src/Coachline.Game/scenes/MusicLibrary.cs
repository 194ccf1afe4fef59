using Coachline.Engine;
using Coachline.Game.Scenes.Audio;
using Coachline.Game.Scenes.Levels;

namespace Coachline.Game.Scenes;

/// <summary>
/// The menu music, synthesised once per run of the app. The loader starts the work on a
/// worker thread (pure number crunching, no engine calls), so it is ready by the time the
/// splash has gone. An installed game ships the same tracks already rendered by
/// <c>render-music</c> in <c>assets/music</c> beside it and reads those instead, which takes
/// milliseconds; a track whose file is missing or unreadable is synthesised as before.
/// </summary>
public static class MusicLibrary
{
    public const int SampleRate = 22050;

    private static readonly Lazy<Task<AudioClip[]>> Clips = new(() => Task.Run(RenderAll));

    public static void Prefetch() => _ = Clips.Value;

    public static IReadOnlyList<AudioClip> Tracks => Clips.Value.GetAwaiter().GetResult();

    public static string FileName(MusicTrack track) =>
        string.Concat(track.Name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));

    /// <summary>A rendered track is about 1.5 MB; a file far larger is not one.</summary>
    private const long MaxRenderedBytes = 32 * 1024 * 1024;

    /// <summary>Where the pre-rendered tracks are looked for.</summary>
    public static string RenderedFolder => Path.Combine(AppContext.BaseDirectory, "assets", "music");

    /// <summary>Every track, read from <paramref name="folder"/> where a usable file is there, else synthesised (in parallel).</summary>
    public static AudioClip[] Load(string folder) =>
        [.. MusicSynth.Tracks.AsParallel().AsOrdered().Select(t => Rendered(t, folder) ?? new AudioClip(t.Name, MusicSynth.Render(t, SampleRate), SampleRate))];

    private static AudioClip[] RenderAll() => Load(RenderedFolder);

    private static AudioClip? Rendered(MusicTrack track, string folder)
    {
        string path = Path.Combine(folder, FileName(track) + ".wav");
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxRenderedBytes)
            {
                return null;
            }
            // A file from another rate or layout is not this build's music: synthesise instead.
            var clip = VoiceLibrary.ReadWav(track.Name, File.ReadAllBytes(path));
            return clip.SampleRate == SampleRate && clip.Channels == 1 && clip.FrameCount > 0 ? clip : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }
}
