using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Makes the engine's voices heard. The engine keeps the record of what plays and for how
/// long; this only mirrors it: start, stop and volume per voice. Without a sound device
/// every call does nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<ClipSounds> _loaded = [];

    private readonly TaskCompletionSource<bool> _device = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _opened;
    private bool _available;

    /// <summary>Before the sound device is opened: the game may already be starting on another thread.</summary>
    internal RaylibAudio()
    {
    }

    /// <summary>The sound device was opened (<paramref name="ready"/>) or found missing.</summary>
    internal void DeviceOpened(bool ready)
    {
        _available = ready;
        _opened = true;
        _device.TrySetResult(ready);
    }

    /// <summary>Whether there is a sound device; asked before it is opened, it waits for the answer.</summary>
    public bool IsAvailable => _opened ? _available : _device.Task.GetAwaiter().GetResult();

    public int PlayingVoices => _voices.Count;

    public void Play(int voice, AudioClip clip, float volume)
    {
        if (!IsAvailable)
        {
            return;
        }
        if (_voices.TryGetValue(voice, out var existing))
        {
            if (ReferenceEquals(existing.Clip, clip.BackendData))
            {
                // A looping voice starts over from the top.
                Rl.StopSound(existing.Sound);
                Rl.SetSoundVolume(existing.Sound, volume);
                Rl.PlaySound(existing.Sound);
                return;
            }
            Stop(voice);
        }
        var sounds = SoundsOf(clip);
        if (sounds is null)
        {
            return;
        }
        var (sound, isBase) = sounds.Acquire();
        _voices[voice] = new Voice(sounds, sound, isBase);
        Rl.SetSoundVolume(sound, volume);
        Rl.PlaySound(sound);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var playing))
        {
            return;
        }
        Rl.StopSound(playing.Sound);
        playing.Clip.Release(playing.Sound, playing.IsBase);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var playing))
        {
            Rl.SetSoundVolume(playing.Sound, volume);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable)
        {
            Rl.SetMasterVolume(volume);
        }
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clip.BackendData is ClipSounds cached)
        {
            return cached.IsValid ? cached : null;
        }
        if (clip.FrameCount == 0)
        {
            return null;
        }
        var loaded = ClipSounds.Load(clip);
        clip.BackendData = loaded;
        _loaded.Add(loaded);
        return loaded.IsValid ? loaded : null;
    }

    public void Dispose()
    {
        _voices.Clear();
        foreach (var sounds in _loaded)
        {
            sounds.Dispose();
        }
        _loaded.Clear();
        _available = false;
    }

    private readonly record struct Voice(ClipSounds Clip, Sound Sound, bool IsBase);
}
