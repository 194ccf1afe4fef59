namespace Coachline.Engine;

/// <summary>
/// Everything that sounds: the master volume and the record of playing voices, which
/// advances with real time (a paused game still hears its menus).
/// </summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    private readonly List<AudioVoice> _voices = [];
    private float _masterVolume = 1f;
    private float _playerVolume = 1f;
    private int _nextVoice = 1;

    public IAudioBackend Backend => backend;

    /// <summary>
    /// 0 silent to 1 full; applies to every voice. Screens use it as a switch (0 while paused
    /// or on a finished level, 1 otherwise); the player's own level is <see cref="PlayerVolume"/>.
    /// </summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            float v = Clamp01(value);
            if (v != _masterVolume)
            {
                _masterVolume = v;
                backend.SetMasterVolume(OutputVolume);
            }
        }
    }

    /// <summary>The volume the player chose, 0 to 1; what is heard is this times <see cref="MasterVolume"/>.</summary>
    public float PlayerVolume
    {
        get => _playerVolume;
        set
        {
            float v = Clamp01(value);
            if (v != _playerVolume)
            {
                _playerVolume = v;
                backend.SetMasterVolume(OutputVolume);
            }
        }
    }

    /// <summary>What the speakers get: the master switch times the player's volume.</summary>
    public float OutputVolume => _masterVolume * _playerVolume;

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    public int PlayingCount => _voices.Count;

    internal AudioVoice Play(AudioSource? source, AudioClip clip, float volume, bool loop)
    {
        var voice = new AudioVoice(_nextVoice++, source, clip, loop);
        _voices.Add(voice);
        backend.Play(voice.Id, clip, volume);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        if (voice.Playing && _voices.Remove(voice))
        {
            voice.Playing = false;
            backend.Stop(voice.Id);
        }
    }

    internal void SetVolume(AudioVoice voice, float volume) => backend.SetVolume(voice.Id, volume);

    internal bool IsPlaying(AudioVoice? voice) => voice is { Playing: true };

    internal void Advance(float seconds)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            voice.Position += seconds;
            if (voice.Position < voice.Clip.Length)
            {
                continue;
            }
            if (voice.Loop && voice.Clip.Length > 0f)
            {
                voice.Position %= voice.Clip.Length;
                backend.Play(voice.Id, voice.Clip, voice.Source?.EffectiveVolume ?? 1f);
            }
            else
            {
                _voices.RemoveAt(i);
                voice.Playing = false;
                backend.Stop(voice.Id);
            }
        }
    }
}

internal sealed class AudioVoice(int id, AudioSource? source, AudioClip clip, bool loop)
{
    public int Id { get; } = id;

    public AudioSource? Source { get; } = source;

    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    public float Position { get; set; }

    /// <summary>Until it ends or is stopped.</summary>
    public bool Playing { get; set; } = true;
}
