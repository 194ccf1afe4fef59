namespace Coachline.Engine;

/// <summary>
/// Plays one clip at a time (plus any number of one-shots). Disabling the source or its
/// object stops it, as does destroying it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> _oneShots = [];
    private AudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
            {
                Audio.SetVolume(_voice, _volume);
            }
        }
    }

    internal float EffectiveVolume => _volume;

    /// <summary>True while the clip started by <see cref="Play"/> has not ended or been stopped.</summary>
    public bool IsPlaying => Live && Audio.IsPlaying(_voice);

    /// <summary>Seconds into the clip, or 0 when not playing.</summary>
    public float PlaybackTime => IsPlaying ? _voice!.Position : 0f;

    public void Play()
    {
        if (!Live || Clip is null)
        {
            return;
        }
        StopMain();
        _voice = Audio.Play(this, Clip, _volume, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!Live)
        {
            return;
        }
        _oneShots.RemoveAll(v => !Audio.IsPlaying(v));
        _oneShots.Add(Audio.Play(null, clip, _volume * volumeScale, loop: false));
    }

    public void Stop()
    {
        StopMain();
        foreach (var shot in _oneShots)
        {
            Audio.Stop(shot);
        }
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_voice is not null)
        {
            Audio.Stop(_voice);
            _voice = null;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
