using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The level intro's camera: glides through its points over <see cref="Seconds"/> of game
/// time, looking at each point's focus, and ends behind the bus where the driving camera
/// takes over. It starts again each time it is switched on.
/// </summary>
public sealed class IntroFlight : Behaviour
{
    public IReadOnlyList<(Vector3 Eye, Vector3 Focus)> Points { get; set; } = [];

    public float Seconds { get; set; } = 13f;

    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Place();
    }

    protected override void LateUpdate()
    {
        _elapsed += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        int count = Points.Count;
        if (count == 0)
        {
            return;
        }
        // Eased overall, and through the points on a smooth curve, so the flight never stops
        // at a point in between.
        float u = Math.Clamp(_elapsed / Seconds, 0f, 1f);
        u = u * u * (3f - (2f * u));
        float t = u * (count - 1);
        int i = Math.Min((int)t, Math.Max(0, count - 2));
        float f = count == 1 ? 0f : t - i;
        var eye = CatmullRom(i, f, static p => p.Eye);
        var focus = CatmullRom(i, f, static p => p.Focus);
        Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));
    }

    private Vector3 CatmullRom(int i, float f, Func<(Vector3 Eye, Vector3 Focus), Vector3> pick)
    {
        int last = Points.Count - 1;
        var p0 = pick(Points[Math.Max(0, i - 1)]);
        var p1 = pick(Points[i]);
        var p2 = pick(Points[Math.Min(last, i + 1)]);
        var p3 = pick(Points[Math.Min(last, i + 2)]);
        float f2 = f * f;
        float f3 = f2 * f;
        return 0.5f * ((2f * p1) + ((p2 - p0) * f) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * f2) + (((3f * p1) - p0 - (3f * p2) + p3) * f3));
    }
}
