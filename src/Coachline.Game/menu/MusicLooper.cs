#pragma warning disable IDE1006 // names the menu's buttons and the level scripts call
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// Background music: plays its tracks one after another in a loop. Off until a button (or
/// the menu) turns it on; the level completion turns it off through <see cref="instance"/>.
/// The first player to wake wins; a later copy removes its own object.
/// </summary>
public sealed class MusicLooper : Behaviour
{
    private const int StartDraws = 10;


    /// <summary>The tracks in play order; entries may be empty.</summary>
    public AudioSource?[] musicTracks = [];

    public int currentMusicIndex;

    /// <summary>True while the player moves on to the next track when one ends.</summary>
    public bool isLooping;

    /// <summary>Draws the random tracks; tests give a seeded one.</summary>
    public Random Random { get; set; } = new();

    /// <summary>The live music player, or null.</summary>
    public static MusicLooper? instance => Singleton.Live(CrossSceneState.Current.Music);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref CrossSceneState.Of(Host).Music, this))
        {
            Destroy(SceneObject);
            return;
        }
        currentMusicIndex = 0;
        StopAllMusic();
    }

    protected override void Update()
    {
        if (!isLooping || musicTracks.Length == 0)
        {
            return;
        }
        var current = Track(currentMusicIndex);
        if (current is null || current.IsPlaying)
        {
            return;
        }
        currentMusicIndex = (currentMusicIndex + 1) % musicTracks.Length;
        Track(currentMusicIndex)?.Play();
    }

    public void MusicON()
    {
        StopAllMusic();
        isLooping = true;
        PlayCurrent();
    }

    public void MusicOFF()
    {
        StopAllMusic();
        isLooping = false;
    }

    public void MusicShuffle()
    {
        if (musicTracks.Length == 0)
        {
            return;
        }
        StopAllMusic();
        int next = 0;
        if (musicTracks.Length > 1)
        {
            do
            {
                next = Random.Next(musicTracks.Length);
            }
            while (next == currentMusicIndex);
        }
        currentMusicIndex = next;
        isLooping = true;
        PlayCurrent();
    }

    /// <summary>
    /// Starts the music for this screen: track 0 on the very first start of the install,
    /// afterwards a random other track (ten draws at most, the tenth taken as it comes).
    /// </summary>
    public void StartBtn()
    {
        StopAllMusic();
        if (Prefs.GetInt(PrefKeys.HasStarted, 0) != 0)
        {
            if (musicTracks.Length > 1)
            {
                int pick = currentMusicIndex;
                for (int draw = 0; draw < StartDraws; draw++)
                {
                    pick = Random.Next(musicTracks.Length);
                    if (pick != currentMusicIndex)
                    {
                        break;
                    }
                }
                currentMusicIndex = pick;
            }
        }
        else
        {
            currentMusicIndex = 0;
            Prefs.SetInt(PrefKeys.HasStarted, 1);
        }
        isLooping = true;
        PlayCurrent();
        Log.Info("Now playing: " + (Track(currentMusicIndex)?.Clip?.Name ?? ""));
    }

    public void SetStartMusicIndex(int index)
    {
        if (index >= 0 && index < musicTracks.Length)
        {
            currentMusicIndex = index;
        }
    }

    public void StopAllMusic()
    {
        foreach (var track in musicTracks)
        {
            if (Component.IsAlive(track) && track!.IsPlaying)
            {
                track.Stop();
            }
        }
    }

    private void PlayCurrent() => Track(currentMusicIndex)?.Play();

    private AudioSource? Track(int index) =>
        index >= 0 && index < musicTracks.Length && Component.IsAlive(musicTracks[index]) ? musicTracks[index] : null;
}
