using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>
/// One clip loaded as a raylib sound, plus aliases that share its samples so the same clip
/// can sound several times at once (horns, door chimes of two buses).
/// </summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    private readonly Stack<Sound> _freeAliases = new();
    private readonly List<Sound> _aliases = [];
    private bool _baseBusy;

    private readonly AudioClip _owner;

    private ClipSounds(AudioClip owner, Sound sound)
    {
        _owner = owner;
        Base = sound;
    }

    public Sound Base { get; }

    public bool IsValid => Rl.IsSoundValid(Base);

    /// <summary>Converts the clip's float samples to 16-bit and hands them to raylib, which keeps its own copy.</summary>
    public static ClipSounds Load(AudioClip clip)
    {
        var samples = clip.Samples;
        var pcm = new short[clip.FrameCount * clip.Channels];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                // raylib counts frames here (one sample per channel), whatever the field's name.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            return new ClipSounds(clip, Rl.LoadSoundFromWave(wave));
        }
    }

    /// <summary>A sound of this clip that is not playing for another voice.</summary>
    public (Sound Sound, bool IsBase) Acquire()
    {
        if (!_baseBusy)
        {
            _baseBusy = true;
            return (Base, true);
        }
        if (_freeAliases.TryPop(out var free))
        {
            return (free, false);
        }
        var alias = Rl.LoadSoundAlias(Base);
        _aliases.Add(alias);
        return (alias, false);
    }

    public void Release(Sound sound, bool isBase)
    {
        if (isBase)
        {
            _baseBusy = false;
        }
        else
        {
            _freeAliases.Push(sound);
        }
    }

    public void Dispose()
    {
        foreach (var alias in _aliases)
        {
            Rl.StopSound(alias);
            Rl.UnloadSoundAlias(alias);
        }
        _aliases.Clear();
        _freeAliases.Clear();
        if (IsValid)
        {
            Rl.StopSound(Base);
            Rl.UnloadSound(Base);
        }
        if (ReferenceEquals(_owner.BackendData, this))
        {
            _owner.BackendData = null;
        }
    }
}
