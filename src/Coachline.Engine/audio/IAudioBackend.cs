namespace Coachline.Engine;

/// <summary>
/// Where sound is actually heard. The engine keeps its own record of what plays and for
/// how long, so the game behaves the same whether or not a backend makes any sound.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened: everything else then does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> from its start as voice <paramref name="voice"/>.</summary>
    void Play(int voice, AudioClip clip, float volume);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetMasterVolume(float volume);
}

public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public void Play(int voice, AudioClip clip, float volume)
    {
    }

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }
}
