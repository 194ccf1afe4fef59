using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// The full-screen curtain of the cut-scenes. Its flags are only ever set, never cleared, so
/// each time the curtain is switched on it starts clear again: "Close" darkens it, "Open"
/// clears it.
/// </summary>
public sealed class FadeCurtain : Behaviour
{
    public const float FadeSeconds = 0.6f;

    public static AnimatorController Controller() => new AnimatorController()
        .State("Clear", pose: (o, _, _) => SetAlpha(o, 0f))
        .State("Closing", FadeSeconds, pose: (o, _, f) => SetAlpha(o, f))
        .State("Opening", FadeSeconds, pose: (o, _, f) => SetAlpha(o, 1f - f))
        .Transition("Clear", "Closing", "Close")
        .Transition("Closing", "Opening", "Open", afterStateEnds: true);

    protected override void OnEnable() => GetComponent<Animator>()?.Rebind();

    private static void SetAlpha(SceneObject curtain, float alpha)
    {
        var image = curtain.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }
}
