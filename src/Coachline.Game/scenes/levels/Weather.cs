using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Scenes.Props;

namespace Coachline.Game.Scenes.Levels;

/// <summary>A level's weather: dusk over the town, rain round the camera and the storm's lightning.</summary>
public static class Weather
{
    /// <summary>Turns the town to dusk and starts the storm and the rain, which falls round <paramref name="follow"/>.</summary>
    /// <param name="seed">The run's seed, which times the storm's flashes and picks its thunder.</param>
    public static void Dusk(Scene scene, SceneObject town, Transform follow, int seed)
    {
        var light = scene.Lighting;
        light.SkyTop = Color.Hex("#232A4A");
        light.SkyHorizon = Color.Hex("#C9785A");
        light.FogColor = Color.Hex("#4A4660");
        light.FogStart = 50f;
        light.FogEnd = 200f;
        light.Ambient = new Color(0.3f, 0.3f, 0.4f);
        foreach (var sunObject in new[] { scene.Find("Sun"), town.Find("Sun") })
        {
            if (sunObject?.GetComponent<Light>() is { } sun)
            {
                sun.Color = Color.Hex("#FFB07A");
                sun.Intensity = 0.4f;
            }
        }
        if (town.Find("Storm") is { } storm)
        {
            if (storm.GetComponent<Lightning>() is { } lightning)
            {
                // A storm close by: flashes every few seconds rather than twice a minute.
                lightning.offMin = 4f;
                lightning.offMax = 12f;
                lightning.Dice = new Random(unchecked(seed + 1));
            }
            storm.SetActive(true);
        }
        var rain = scene.CreateObject("Rain");
        rain.AddComponent(new Rain { Follow = follow });
    }
}

/// <summary>
/// Rain round whatever camera is drawing: a few hundred streaks that fall through a box about
/// the camera and start again at its top, so the rain is everywhere the player looks.
/// </summary>
public sealed class Rain : Behaviour
{
    public const int Drops = 220;
    public const float FallSpeed = 16f;
    private static readonly Vector3 Box = new(36f, 18f, 36f);

    /// <summary>What the rain falls round: the bus, which every view of a level watches.</summary>
    public Transform? Follow { get; set; }

    private readonly Transform[] _drops = new Transform[Drops];
    private readonly Vector3[] _offsets = new Vector3[Drops];

    protected override void Awake()
    {
        var random = new Random(7);
        var material = GlowMaterials.For(Color.Hex("#A9C4E8").WithAlpha(0.55f));
        for (int i = 0; i < Drops; i++)
        {
            var drop = SceneObject.CreateChild("Drop");
            drop.AddComponent(new MeshRenderer { Mesh = Mesh.Box, Material = material, HiddenOnMinimap = true });
            drop.Transform.LocalScale = new Vector3(0.03f, 0.9f, 0.03f);
            _drops[i] = drop.Transform;
            _offsets[i] = new Vector3(
                ((float)random.NextDouble() - 0.5f) * Box.X,
                (float)random.NextDouble() * Box.Y,
                ((float)random.NextDouble() - 0.5f) * Box.Z);
        }
    }

    protected override void LateUpdate()
    {
        var eye = Eye();
        float fall = FallSpeed * Time.DeltaTime;
        for (int i = 0; i < Drops; i++)
        {
            var offset = _offsets[i];
            offset.Y -= fall;
            if (offset.Y < 0f)
            {
                offset.Y += Box.Y;
            }
            _offsets[i] = offset;
            // Fixed to the world on a grid the camera moves over, so the streaks do not slide with it.
            float x = Wrap(offset.X - eye.X, Box.X) + eye.X;
            float z = Wrap(offset.Z - eye.Z, Box.Z) + eye.Z;
            _drops[i].Position = new Vector3(x, eye.Y - (Box.Y / 2f) + offset.Y, z);
        }
    }

    private static float Wrap(float value, float size) => value - (size * MathF.Floor((value / size) + 0.5f));

    private Vector3 Eye() => Follow is { } follow ? follow.Position + new Vector3(0f, 4f, 0f) : Transform.Position;
}
