/*
 * Checks how audio sources hold and give up voices, how volumes combine, and that repeated
 * one-shots settle into allocating nothing. Most tests play sources inside a TestGame and advance
 * it, while the volume theory builds an AudioSystem directly. Two small backends record what the
 * engine sends out: VoiceLog keeps the calls made for a voice, VolumeProbe the last master volume.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// The sample count sets the length: 0.1 s becomes 100 samples at 1000 per second, and the cast
    /// drops any fraction of a sample.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_even_while_paused_and_a_looping_one_goes_on()
    {
        AudioSource once = null!, looping = null!;
        using var game = new TestGame().WithScenes(("One", s =>
        {
            once = s.CreateObject("once").AddComponent(new AudioSource { Clip = Clip(1f) });
            looping = s.CreateObject("loop").AddComponent(new AudioSource { Clip = Clip(1f), Loop = true });
        }));
        // Scale 0 pauses game time, yet playback must go on: the 1 s clip still sounds at 0.5 s
        // and is over at 1.1 s.
        game.Host.Time.TimeScale = 0f;
        once.Play();
        looping.Play();
        game.Run(0.5);
        Assert.True(once.IsPlaying);
        game.Run(0.6);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void Deactivating_a_source_stops_it_and_an_inactive_source_cannot_play()
    {
        AudioSource source = null!;
        using var game = new TestGame().WithScenes(("One", s => source = s.CreateObject("radio").AddComponent(new AudioSource { Clip = Clip(5f) })));
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive source must be refused without taking a voice, hence the count of 0
        // below.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, game.Host.Audio.PlayingCount);
    }

    [Fact]
    public void A_source_whose_sound_has_ended_can_neither_stop_nor_turn_down_the_sound_that_took_over_its_voice()
    {
        var backend = new VoiceLog();
        AudioSource horn = null!, radio = null!;
        using var game = new TestGame(backend).WithScenes(("One", s =>
        {
            horn = s.CreateObject("horn").AddComponent(new AudioSource { Clip = Clip(0.1f) });
            radio = s.CreateObject("radio").AddComponent(new AudioSource { Clip = Clip(5f) });
        }));
        horn.Play();
        // Two 0.1 s sounds leave two ended voices after 0.2 s, one for each of the two sounds the
        // radio starts.
        horn.PlayOneShot(Clip(0.1f));
        game.Run(0.2);
        Assert.False(horn.IsPlaying);

        // The radio is given one of the horn's old voices (ended voices are used again).
        radio.Play();
        radio.PlayOneShot(Clip(5f));
        // Drops the play calls, so anything logged next was caused by the horn reaching for voices
        // it no longer owns.
        backend.Calls.Clear();
        horn.Volume = 0.1f;
        horn.Stop();
        Assert.Empty(backend.Calls);
        Assert.True(radio.IsPlaying);
        Assert.Equal(0f, horn.PlaybackTime);
        Assert.Equal(2, game.Host.Audio.PlayingCount);

        radio.Volume = 0.5f;
        radio.Stop();
        // Setting the volume yields one call although two sounds play, while Stop ends both the
        // clip and the one-shot.
        Assert.Equal(["volume", "stop", "stop"], backend.Calls.Select(c => c.Split(' ')[0]));
        Assert.Equal(0, game.Host.Audio.PlayingCount);
    }

    /// <summary>
    /// NaN needs a case of its own because Math.Clamp returns NaN for it; a plain clamp would let
    /// it through instead of giving 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_is_kept_between_silent_and_full(float set, float expected)
    {
        using var game = new TestGame().WithScenes(("One", _ => { }));
        game.Host.Audio.MasterVolume = set;
        Assert.Equal(expected, game.Host.Audio.MasterVolume);
    }

    [Theory]
    // The player's volume scales what the screens switch on; a switched-off game stays silent.
    [InlineData(1f, 0.3f, 0.3f)]
    [InlineData(0f, 0.3f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, -0.5f, 0f)]
    [InlineData(1f, float.NaN, 0f)]
    public void What_is_heard_is_the_master_switch_times_the_players_volume(float master, float player, float heard)
    {
        var backend = new VolumeProbe();
        var audio = new AudioSystem(backend);
        audio.PlayerVolume = player;
        audio.MasterVolume = master;
        Assert.Equal(heard, audio.OutputVolume, 4);
        Assert.Equal(heard, backend.Master, 4);

        // Switching the master back on (a screen starting) keeps the player's volume.
        audio.MasterVolume = 1f;
        // With the master at 1 the output is the player's volume alone. In the case of master 0
        // and player 0.3, the output goes from 0 to 0.3, so muting has not overwritten the
        // player's setting.
        Assert.Equal(Math.Clamp(float.IsNaN(player) ? 0f : player, 0f, 1f), backend.Master, 4);
    }

    /// <summary>Every call the engine makes for a voice, as "play 3", "stop 3", "volume 3".</summary>
    private sealed class VoiceLog : IAudioBackend
    {
        public List<string> Calls { get; } = [];

        public bool IsAvailable => true;

        public void Play(int voice, AudioClip clip, float volume) => Calls.Add($"play {voice}");

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice}");

        public void SetMasterVolume(float volume)
        {
        }
    }

    private sealed class VolumeProbe : IAudioBackend
    {
        /// <summary>
        /// Starts at full, so if the engine sent nothing, the cases expecting less than 1 would
        /// fail.
        /// </summary>
        public float Master { get; private set; } = 1f;

        public bool IsAvailable => true;

        public void Play(int voice, AudioClip clip, float volume)
        {
        }

        public void Stop(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetMasterVolume(float volume) => Master = volume;
    }
}

[Collection(MeasuredAloneCollection.Name)]
public sealed class AudioAllocationTests
{
    [Fact]
    public void Thunder_rolling_again_and_again_makes_no_garbage_once_the_first_claps_have_played()
    {
        AudioSource storm = null!;
        var thunder = new AudioClip("thunder", new float[200], 1000);
        using var game = new TestGame().WithScenes(("One", s => storm = s.CreateObject("storm").AddComponent(new AudioSource())));
        // Warm-up: the clap lasts 0.2 s (200 samples at 1000 per second) and gets 0.3 s to end, so
        // first-use allocations happen before the meter exists.
        for (int i = 0; i < 3; i++)
        {
            storm.PlayOneShot(thunder);
            storm.PlayOneShot(thunder);
            game.Run(0.3);
        }
        var meter = new AllocationMeter();
        for (int i = 0; i < 5; i++)
        {
            meter.Measure(() =>
            {
                storm.PlayOneShot(thunder);
                storm.PlayOneShot(thunder);
            });
            // Eighteen frames of 1/60 s make 0.3 s, so both claps have ended before the next
            // round, and the frames in which they end are measured too.
            meter.Measure(18, () => game.Step());
        }
        meter.AssertNothingAllocated();
    }
}
