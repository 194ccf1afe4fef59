using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Shell;

namespace Coachline.Game.Ui;

/// <summary>
/// Sizes its canvas by the player's interface scale, and follows a change made in the
/// settings at once. Growing stops where the screen would hold less than
/// <see cref="MinimumSize"/> canvas units (the room the screen's layout needs), or
/// <see cref="PanelMinimumSize"/> while one of <see cref="Panels"/> is open: a big dialog
/// needs the whole designed screen between the adverts.
/// </summary>
public sealed class InterfaceScaleFollower : Behaviour
{
    private int _applied = -1;
    private bool _panelOpen;

    public Vector2 MinimumSize { get; set; }

    public Vector2 PanelMinimumSize { get; set; }

    public SceneObject[] Panels { get; set; } = [];

    /// <summary>Pixels a canvas unit at which the smallest window the game supports draws at 100 %.</summary>
    public const float SmallestWindowScale = 800f / 1920f;

    /// <summary>Pixels a canvas unit at which shrinking stops.</summary>
    public float SmallestScaleFactor { get; set; } = SmallestWindowScale;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    // Late too, so a panel opened by this frame's click is laid out at its size before it is drawn.
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        int percent = PlayerSettings.InterfaceScale(Host.Prefs);
        bool panelOpen = false;
        foreach (var panel in Panels)
        {
            panelOpen |= panel.ActiveSelf;
        }
        if ((percent == _applied && panelOpen == _panelOpen) || SceneObject.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        _applied = percent;
        _panelOpen = panelOpen;
        canvas.MinimumSize = panelOpen ? PanelMinimumSize : MinimumSize;
        canvas.SmallestScaleFactor = SmallestScaleFactor;
        canvas.InterfaceScale = percent / 100f;
    }
}
