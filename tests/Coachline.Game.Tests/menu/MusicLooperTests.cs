/*
 * Exercises how MusicLooper picks, advances and silences tracks. Player builds a scene with one
 * audio source per requested length and steps it once, and Playing reads back which source is
 * sounding. The tests then call the looper's public methods and compare that index with
 * currentMusicIndex, running the game forward where a track has to end.
 */
using Coachline.Engine;
using Coachline.Engine.Tests;
using Coachline.Game.Menu;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

public sealed class MusicLooperTests
{
    /// <summary>A music player with one track per given length (seconds); 0 leaves the entry empty.</summary>
    private static (TestGame Game, MusicLooper Music) Player(params float[] lengths)
    {
        // The scene callback assigns this, so the callback has to run before the tuple is
        // returned.
        MusicLooper music = null!;
        var game = new TestGame().WithScenes(("Menu", s =>
        {
            var root = s.CreateObject("Music");
            var tracks = new AudioSource?[lengths.Length];
            for (int i = 0; i < lengths.Length; i++)
            {
                if (lengths[i] > 0)
                {
                    // The clip is silent: a length of 30 gives 3,000 zero samples at 100 a second,
                    // which last 30 s.
                    tracks[i] = root.CreateChild($"Track{i}").AddComponent(new AudioSource
                    {
                        Clip = new AudioClip($"track {i}", new float[(int)(lengths[i] * 100)], 100),
                    });
                }
            }
            // The fixed seed makes the random picks the same on every run.
            music = root.AddComponent(new MusicLooper { musicTracks = tracks, Random = new Random(1) });
        }));
        game.Step();
        return (game, music);
    }

    /// <summary>
    /// Gives the lowest playing index, or -1 when nothing plays; null entries never match the
    /// pattern.
    /// </summary>
    private static int Playing(MusicLooper music) => Array.FindIndex(music.musicTracks, t => t is { IsPlaying: true });

    [Fact]
    public void First_start_of_the_install_plays_track_0_and_later_starts_play_another_track()
    {
        var (game, music) = Player(30, 30, 30);
        using var _ = game;
        music.StartBtn();
        Assert.Equal(0, Playing(music));
        Assert.Equal(1, game.Host.Prefs.GetInt(PrefKeys.HasStarted));
        Assert.True(game.Captured.Contains("Now playing: track 0"));

        // Later starts pick at random, so one draw could differ by luck; twenty in a row make a
        // repeat likely to show.
        for (int i = 0; i < 20; i++)
        {
            int before = music.currentMusicIndex;
            music.StartBtn();
            Assert.NotEqual(before, Playing(music));
            Assert.Equal(music.currentMusicIndex, Playing(music));
        }
    }

    [Fact]
    public void With_one_track_start_and_shuffle_always_play_track_0()
    {
        var (game, music) = Player(30);
        using var _ = game;
        // Marks the install as already started, so StartBtn takes the path that otherwise looks
        // for a different track.
        game.Host.Prefs.SetInt(PrefKeys.HasStarted, 1);
        music.StartBtn();
        Assert.Equal(0, Playing(music));
        music.MusicShuffle();
        Assert.Equal(0, Playing(music));
    }

    [Fact]
    public void Shuffle_never_repeats_the_current_track()
    {
        var (game, music) = Player(30, 30, 30);
        using var _ = game;
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Going back to 1 before each shuffle means a correct pick can only be 0 or 2.
            music.SetStartMusicIndex(1);
            music.MusicShuffle();
            seen.Add(Playing(music));
        }
        Assert.Equal([0, 2], seen.Order());
        Assert.True(music.isLooping);
    }

    [Fact]
    public void Looping_moves_to_the_next_track_on_the_frame_after_one_ends_and_wraps_to_the_first()
    {
        var (game, music) = Player(1, 1);
        using var _ = game;
        // Index 1 is the last of two, so the next advance has to wrap to 0.
        music.SetStartMusicIndex(1);
        music.MusicON();
        game.Run(1.0);
        Assert.Equal(1, Playing(music)); // exactly at its end: still the same frame's record
        game.Step(2);
        Assert.Equal(0, Playing(music));
        Assert.Equal(0, music.currentMusicIndex);
    }

    [Fact]
    public void Music_off_is_silence_and_nothing_advances()
    {
        var (game, music) = Player(1, 1);
        using var _ = game;
        music.MusicON();
        music.MusicOFF();
        // Three seconds outlast both one-second tracks, so an advance would show in the index.
        game.Run(3);
        Assert.Equal(-1, Playing(music));
        Assert.Equal(0, music.currentMusicIndex);
    }

    [Fact]
    public void An_empty_entry_is_skipped_by_play_and_stops_the_advance()
    {
        var (game, music) = Player(1, 0);
        using var _ = game;
        music.MusicON();
        // Track 0 ends after 1 s and the index moves on to the null entry, where it then stays.
        game.Run(1.5);
        Assert.Equal(1, music.currentMusicIndex);
        game.Run(3);
        Assert.Equal(1, music.currentMusicIndex);
        Assert.Equal(-1, Playing(music));
    }

    /// <summary>
    /// With three tracks, 2 is the last valid index; -1 and 3 leave the initial 0 in place.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void Set_start_index_ignores_indices_outside_the_list(int index, int expected)
    {
        var (game, music) = Player(1, 1, 1);
        using var _ = game;
        music.SetStartMusicIndex(index);
        Assert.Equal(expected, music.currentMusicIndex);
    }
}
