namespace Coachline.Engine;

/// <summary>Sound as samples in memory: interleaved floats in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels is < 1 or > 2)
        {
            throw new ArgumentException($"Audio clip '{name}': {channels} channels at {sampleRate} Hz is not supported.");
        }
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Whatever the audio backend keeps for this clip (a loaded sound).</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
