using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>The door's hiss and the knock of a crash, made here from noise.</summary>
public static class LevelSounds
{
    private const int Rate = 22050;

    private static AudioClip? _door;
    private static AudioClip? _crash;
    private static AudioClip? _beep;

    /// <summary>Air brakes of the door: a falling hiss.</summary>
    public static AudioClip Door => _door ??= Make("door", 0.9f, 11, (t, noise) => noise * 0.35f * MathF.Exp(-2.6f * t) * Math.Min(1f, t * 60f));

    /// <summary>A dull thump with a rattle.</summary>
    public static AudioClip Crash => _crash ??= Make("crash", 0.7f, 23, (t, noise) =>
        (0.8f * MathF.Sin(2f * MathF.PI * 70f * t) * MathF.Exp(-9f * t)) + (noise * 0.4f * MathF.Exp(-6f * t)));

    /// <summary>The reversing warning: a short square-ish tone at 1.2 kHz with soft edges.</summary>
    public static AudioClip Beep => _beep ??= Make("beep", 0.42f, 5, (t, _) =>
    {
        float edge = Math.Min(1f, Math.Min(t * 80f, (0.42f - t) * 80f));
        float tone = MathF.Sin(2f * MathF.PI * 1200f * t) + (0.3f * MathF.Sin(2f * MathF.PI * 3600f * t));
        return 0.35f * tone * edge;
    });

    private static AudioClip? _shutter;
    private static AudioClip? _yelp;

    /// <summary>A roller shutter running: a steady clatter of slats, long enough to be stopped.</summary>
    public static AudioClip Shutter => _shutter ??= Make("shutter", 3f, 31, (t, noise) =>
        noise * 0.3f * (0.55f + (0.45f * MathF.Sin(2f * MathF.PI * 14f * t))) * Math.Min(1f, t * 20f));

    /// <summary>A startled cry: a short falling tone.</summary>
    public static AudioClip Yelp => _yelp ??= Make("yelp", 0.45f, 41, (t, noise) =>
        (0.5f * MathF.Sin(2f * MathF.PI * (620f - (500f * t)) * t) * MathF.Exp(-5f * t) * Math.Min(1f, t * 80f)) + (noise * 0.05f));

    private static AudioClip Make(string name, float seconds, int seed, Func<float, float, float> shape)
    {
        var random = new Random(seed);
        var samples = new float[(int)(Rate * seconds)];
        float smooth = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float white = (float)((random.NextDouble() * 2.0) - 1.0);
            smooth += 0.35f * (white - smooth);
            samples[i] = Math.Clamp(shape(i / (float)Rate, smooth), -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }
}
