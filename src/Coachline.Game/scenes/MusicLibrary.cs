using Coachline.Engine;
using Coachline.Game.Scenes.Audio;

namespace Coachline.Game.Scenes;

/// <summary>
/// The menu music, synthesised once per run of the app. The loader starts the work on a
/// worker thread (pure number crunching, no engine calls), so it is ready by the time the
/// splash has gone.
/// </summary>
public static class MusicLibrary
{
    public const int SampleRate = 22050;

    private static readonly Lazy<Task<AudioClip[]>> Clips = new(() => Task.Run(RenderAll));

    public static void Prefetch() => _ = Clips.Value;

    public static IReadOnlyList<AudioClip> Tracks => Clips.Value.GetAwaiter().GetResult();

    public static string FileName(MusicTrack track) =>
        string.Concat(track.Name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-'));

    private static AudioClip[] RenderAll() =>
        [.. MusicSynth.Tracks.Select(t => new AudioClip(t.Name, MusicSynth.Render(t, SampleRate), SampleRate))];
}
