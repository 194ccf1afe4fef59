/*
 * Gives a scene its sky colours, fog, ambient light and sun, hangs the turning cloud sky, and
 * builds a lightning storm that stays switched off. Apply is the way in: it takes the sky material
 * from the current game, so one must be running, and ends with Storm, which gets its sounds from
 * Thunder. The cloud picture is painted on first use and then shared, while the material belongs
 * to one game. Clouds and thunder are computed from fixed seeds, so they come out alike each time.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Town;

/// <summary>The town's sky: sun, fog, drifting clouds that turn with <see cref="skyBox"/>, and a storm kept ready for a dusk level.</summary>
public static class TownSky
{
    public const float FogStart = 110f;
    public const float FogEnd = 280f;

    private static readonly Lazy<Texture> Clouds = new(PaintClouds);

    /// <summary>The sky of the running game's scenes; it turns, so every game has its own.</summary>
    public static Material SkyMaterial => GameHost.RequireCurrent().Local<Sky>().Material;

    private sealed class Sky
    {
        public readonly Material Material = new("Sky", Color.White) { MainTexture = Clouds.Value, Unlit = true };
    }

    public static void Apply(Scene scene, SceneObject root)
    {
        scene.Lighting.SkyTop = Color.Hex("#3D8BE0");
        scene.Lighting.SkyHorizon = Color.Hex("#CDE8FA");
        // The same colour as the horizon, so what the fog swallows merges with the sky behind it.
        scene.Lighting.FogColor = Color.Hex("#CDE8FA");
        scene.Lighting.FogStart = FogStart;
        scene.Lighting.FogEnd = FogEnd;
        scene.Lighting.Ambient = new Color(0.52f, 0.54f, 0.6f);
        scene.Lighting.SkyMaterial = SkyMaterial;
        var sun = root.CreateChild("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50f, 35f, 0f);
        sun.AddComponent(new Light { Color = Color.Hex("#FFF4DE"), Intensity = 0.72f });
        root.CreateChild("Sky").AddComponent(new skyBox { rotationSpeed = 0.6f });
        Storm(root);
    }

    /// <summary>A lightning storm over the town, switched off: a dusk level turns "Storm" on.</summary>
    private static void Storm(SceneObject root)
    {
        var storm = root.CreateChild("Storm");
        var flash = storm.CreateChild("Flash");
        var bolt = new MeshBuilder { Glowing = true };
        var top = new Vector3(60f, 140f, -260f);
        var points = new[] { top, top + new Vector3(-8f, -30f, 0f), top + new Vector3(4f, -55f, 0f), top + new Vector3(-6f, -90f, 0f), top + new Vector3(2f, -135f, 0f) };
        // The bolt falls from height 140 to 5. Each piece tapers from 2.4 wide to 1.2, and the
        // next starts wide again, which gives the jagged look.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var c = points[i + 1];
            bolt.AddQuad(a + new Vector3(-1.2f, 0f, 0f), c + new Vector3(-0.6f, 0f, 0f), c + new Vector3(0.6f, 0f, 0f), a + new Vector3(1.2f, 0f, 0f), Color.Hex("#EAF4FF"));
            // The same four corners in reverse order, so the bolt also has a face towards the
            // other side.
            bolt.AddQuad(a + new Vector3(1.2f, 0f, 0f), c + new Vector3(0.6f, 0f, 0f), c + new Vector3(-0.6f, 0f, 0f), a + new Vector3(-1.2f, 0f, 0f), Color.Hex("#EAF4FF"));
        }
        flash.AddComponent(new MeshRenderer { Mesh = bolt.ToMesh(), Material = GlowMaterials.For(Color.White), HiddenOnMinimap = true });
        // Switched off apart from its parent: turning the storm on does not by itself show the
        // bolt.
        flash.SetActive(false);
        storm.AddComponent(new AudioSource { Volume = 0.8f });
        storm.AddComponent(new Lightning { lightning = flash, Thunder = [Thunder("Thunder0", 1), Thunder("Thunder1", 2)] });
        storm.SetActive(false);
    }

    /// <summary>A rumble: low-passed noise that swells and dies away over three seconds.</summary>
    public static AudioClip Thunder(string name, int seed)
    {
        const int rate = 22050;
        var samples = new float[rate * 3];
        var random = new Random(seed);
        // Both filter states must carry over from sample to sample; started afresh each time, they
        // would smooth nothing.
        float low = 0f;
        float lower = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = (float)i / rate;
            float white = (float)((random.NextDouble() * 2.0) - 1.0);
            low += (white - low) * 0.05f;
            lower += (low - lower) * 0.08f;
            // Swells for 0.15 s, then decays: at 3 s, exp(-3.9) leaves about 2%, so the clip ends
            // without a click. The sine rolls the loudness between 0.4 and 1.
            float envelope = MathF.Min(t / 0.15f, 1f) * MathF.Exp(-t * 1.3f) * (0.7f + (0.3f * MathF.Sin(t * 9f)));
            // Two low-pass steps leave little level, hence the gain of 6; the clamp keeps peaks
            // within -1 to 1.
            samples[i] = Math.Clamp(lower * 6f * envelope, -1f, 1f);
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>Soft white clouds on a clear picture; it wraps round the sky from left to right.</summary>
    private static Texture PaintClouds()
    {
        const int w = 512;
        const int h = 128;
        var texture = new Texture("SkyClouds", w, h);
        var random = new Random(5);
        var blobs = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 26; i++)
        {
            float cx = (float)random.NextDouble() * w;
            float cy = 30f + ((float)random.NextDouble() * 60f);
            for (int k = 0; k < 5; k++)
            {
                blobs.Add((cx + (k * 9f) - 18f, cy + ((float)random.NextDouble() * 8f) - 4f, 9f + ((float)random.NextDouble() * 10f)));
            }
        }
        // Each blob raises the density only within its own reach: a few thousand pixels, not the whole picture.
        var density = new float[w * h];
        foreach (var (bx, by, br) in blobs)
        {
            int reach = (int)MathF.Ceiling(br);
            // Heights count 1.6 times in the distance below, which flattens the blob, so fewer
            // rows are needed. Rows stop at the picture's edges; only columns wrap.
            for (int y = Math.Max(0, (int)(by - (reach / 1.6f)) - 1); y <= Math.Min(h - 1, (int)(by + (reach / 1.6f)) + 1); y++)
            {
                for (int dxi = -reach; dxi <= reach; dxi++)
                {
                    // The second remainder handles negative columns: -37 % 512 stays -37, and
                    // adding 512 gives 475, near the right edge.
                    int x = (((int)bx + dxi) % w + w) % w;
                    float dy = (y - by) * 1.6f;
                    float d = MathF.Sqrt((dxi * dxi) + (dy * dy)) / br;
                    // The larger value wins instead of a sum, so overlapping blobs merge evenly;
                    // beyond the radius 1 - d is negative and changes nothing.
                    density[(y * w) + x] = MathF.Max(density[(y * w) + x], 1f - d);
                }
            }
        }
        for (int y = 0; y < h; y++)
        {
            float shade = 1f - (Math.Clamp((y - 40f) / 90f, 0f, 1f) * 0.12f);
            for (int x = 0; x < w; x++)
            {
                // Opacity reaches its 0.92 limit at a density of about 0.42, giving each blob a
                // solid core and a soft rim.
                float a = Math.Clamp(density[(y * w) + x] * 2.2f, 0f, 0.92f);
                texture.SetPixel(x, y, new Color(shade, shade, shade + 0.02f, a));
            }
        }
        return texture;
    }
}
