/*
 * Polls the shared MusicLooper on each update and rewrites the label only when the on/off state or
 * the track differs from the last one shown.
 */
using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>Shows whether the music plays, and which track, next to the music buttons.</summary>
public sealed class MusicStateLabel : Behaviour
{
    public Text? Label { get; set; }

    private AudioSource? _shownTrack;
    private bool _shownOn;
    /// <summary>
    /// Without this flag, a start with the music off would match the other fields' defaults and
    /// leave the label unwritten.
    /// </summary>
    private bool _shownOnce;

    protected override void Update()
    {
        var music = MusicLooper.instance;
        bool on = music is not null && music.isLooping;
        // An index outside the track array gives null, which the label shows as "Now playing:
        // music".
        var track = on && music!.currentMusicIndex >= 0 && music.currentMusicIndex < music.musicTracks.Length ? music.musicTracks[music.currentMusicIndex] : null;
        if (_shownOnce && on == _shownOn && ReferenceEquals(track, _shownTrack))
        {
            return;
        }
        _shownOnce = true;
        _shownOn = on;
        _shownTrack = track;
        if (Label is not null)
        {
            Label.Value = !on ? "Music is off" : "Now playing: " + (track?.Clip?.Name ?? "music");
        }
    }
}
