using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes;

/// <summary>Fills a bar over a number of seconds of game time, from empty each time it is shown: the splash and the loading cover.</summary>
public sealed class ProgressFill : Behaviour
{
    private float _elapsed;

    public RectTransform? Fill { get; set; }

    public float Seconds { get; set; } = 3f;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Show();
    }

    protected override void Update()
    {
        _elapsed = MathF.Min(Seconds, _elapsed + Time.DeltaTime);
        Show();
    }

    private void Show()
    {
        if (Fill is not null)
        {
            Fill.AnchorMax = new Vector2(Seconds <= 0f ? 1f : _elapsed / Seconds, 1f);
        }
    }
}
