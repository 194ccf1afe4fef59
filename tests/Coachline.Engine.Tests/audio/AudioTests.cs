using Coachline.Engine;

namespace Coachline.Engine.Tests.Audio;

public sealed class AudioTests
{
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
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, game.Host.Audio.PlayingCount);
    }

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
}
