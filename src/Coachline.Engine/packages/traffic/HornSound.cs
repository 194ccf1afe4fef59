namespace Coachline.Engine;

/// <summary>
/// The traffic horn, made by code: two notes a major third apart, slightly overdriven like
/// a car's horn, sounding "beep ... beep" in a 0.6 s cycle that loops without a seam.
/// </summary>
public static class HornSound
{
    public const int SampleRate = 22050;
    public const float CycleSeconds = 0.6f;
    public const float OnSeconds = 0.34f;

    private static AudioClip? _clip;

    public static AudioClip Clip => _clip ??= Make();

    public static AudioClip Make()
    {
        int frames = (int)(SampleRate * CycleSeconds);
        var samples = new float[frames];
        int on = (int)(SampleRate * OnSeconds);
        int ramp = SampleRate / 100; // 10 ms in and out: no clicks
        for (int i = 0; i < on; i++)
        {
            float t = (float)i / SampleRate;
            // 400 and 500 Hz: whole cycles in 0.6 s, so the loop joins cleanly.
            float tone = MathF.Sin(2f * MathF.PI * 400f * t) + (0.8f * MathF.Sin(2f * MathF.PI * 500f * t))
                + (0.25f * MathF.Sin(2f * MathF.PI * 800f * t));
            float driven = MathF.Tanh(1.8f * tone);
            float envelope = MathF.Min(1f, MathF.Min(i, on - 1 - i) / (float)ramp);
            samples[i] = 0.55f * driven * envelope;
        }
        return new AudioClip("Horn", samples, SampleRate);
    }
}
