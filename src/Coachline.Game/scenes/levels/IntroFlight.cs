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
        if (Points.Count == 0)
        {
            return;
        }
        float t = Math.Clamp(_elapsed / Seconds, 0f, 1f) * (Points.Count - 1);
        int i = Math.Min((int)t, Points.Count - 2);
        float f = Points.Count == 1 ? 0f : t - i;
        f = f * f * (3f - (2f * f));
        var a = Points[i];
        var b = Points[Math.Min(i + 1, Points.Count - 1)];
        var eye = Vector3.Lerp(a.Eye, b.Eye, f);
        var focus = Vector3.Lerp(a.Focus, b.Focus, f);
        Transform.SetPositionAndRotation(eye, Rotations.LookRotation(focus - eye, Vector3.UnitY));
    }
}
