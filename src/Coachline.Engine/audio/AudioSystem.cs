namespace Coachline.Engine;

/// <summary>
/// Everything that sounds: the master volume and the record of playing voices, which
/// advances with real time (a paused game still hears its menus).
/// </summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    private readonly List<AudioVoice> _voices = [];

    /// <summary>Voices that ended, kept to play the next sound: a thunder clap or a horn makes no garbage.</summary>
    private readonly Stack<AudioVoice> _spare = [];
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

    internal VoiceHandle Play(AudioSource? source, AudioClip clip, float volume, bool loop)
    {
        var voice = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        voice.Begin(_nextVoice++, source, clip, loop);
        _voices.Add(voice);
        backend.Play(voice.Id, clip, volume);
        return new VoiceHandle(voice, voice.Id);
    }

    internal void Stop(VoiceHandle handle)
    {
        if (IsPlaying(handle) && _voices.Remove(handle.Voice!))
        {
            End(handle.Voice!);
        }
    }

    internal void SetVolume(VoiceHandle handle, float volume)
    {
        if (IsPlaying(handle))
        {
            backend.SetVolume(handle.Id, volume);
        }
    }

    /// <summary>The voice the handle was given to is still playing that sound (a spare voice playing another one is not it).</summary>
    internal static bool IsPlaying(VoiceHandle handle) => handle.Voice is { Playing: true } voice && voice.Id == handle.Id;

    /// <summary>Seconds into the handle's sound, or 0 once it has ended.</summary>
    internal static float PositionOf(VoiceHandle handle) => IsPlaying(handle) ? handle.Voice!.Position : 0f;

    private void End(AudioVoice voice)
    {
        voice.Playing = false;
        backend.Stop(voice.Id);
        voice.Clear();
        _spare.Push(voice);
    }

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
                End(voice);
            }
        }
    }
}

/// <summary>What a source keeps of a sound it started: the voice, and which of its sounds it was.</summary>
internal readonly record struct VoiceHandle(AudioVoice? Voice, int Id);

internal sealed class AudioVoice
{
    public int Id { get; private set; }

    public AudioSource? Source { get; private set; }

    public AudioClip Clip { get; private set; } = null!;

    public bool Loop { get; private set; }

    public float Position { get; set; }

    /// <summary>Until it ends or is stopped.</summary>
    public bool Playing { get; set; }

    public void Begin(int id, AudioSource? source, AudioClip clip, bool loop)
    {
        Id = id;
        Source = source;
        Clip = clip;
        Loop = loop;
        Position = 0f;
        Playing = true;
    }

    /// <summary>Lets go of the source and the clip while the voice waits to be used again.</summary>
    public void Clear()
    {
        Source = null;
        Clip = null!;
    }
}
