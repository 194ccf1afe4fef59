using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>Fills the splash's progress bar over the seconds the splash lasts, in game time.</summary>
public sealed class SplashProgress : Behaviour
{
    private float _elapsed;

    public RectTransform? Fill { get; set; }

    public float Seconds { get; set; } = 3f;

    protected override void Update()
    {
        if (Fill is null)
        {
            return;
        }
        _elapsed = MathF.Min(Seconds, _elapsed + Time.DeltaTime);
        Fill.AnchorMax = new Vector2(Seconds <= 0f ? 1f : _elapsed / Seconds, 1f);
    }
}
