namespace Coachline.Engine;

/// <summary>
/// Plays one clip at a time (plus any number of one-shots). Disabling the source or its
/// object stops it, as does destroying it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<VoiceHandle> _oneShots = [];
    private VoiceHandle _voice;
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
            if (_voice.Voice is not null)
            {
                Audio.SetVolume(_voice, _volume);
            }
        }
    }

    internal float EffectiveVolume => _volume;

    /// <summary>True while the clip started by <see cref="Play"/> has not ended or been stopped.</summary>
    public bool IsPlaying => Live && AudioSystem.IsPlaying(_voice);

    /// <summary>Seconds into the clip, or 0 when not playing.</summary>
    public float PlaybackTime => Live ? AudioSystem.PositionOf(_voice) : 0f;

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
        // Forget the one-shots that have ended, in place (a predicate here would be garbage per shot).
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (AudioSystem.IsPlaying(_oneShots[i]))
            {
                _oneShots[kept++] = _oneShots[i];
            }
        }
        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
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
        if (_voice.Voice is not null)
        {
            Audio.Stop(_voice);
            _voice = default;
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
