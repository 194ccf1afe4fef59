using Coachline.Engine;
using Coachline.Game.Ui;

namespace Coachline.Game.Menu;

/// <summary>
/// Follows a lock marker: greys a tile while the lock shows, so a locked level reads as
/// locked at a glance, and swaps what is shown for something locked and something open
/// (the price of a locked bus, "In your garage" for one already owned).
/// </summary>
public sealed class LockedLook : Behaviour
{
    public SceneObject? Lock { get; set; }

    public Image? Background { get; set; }

    public Text?[] Texts { get; set; } = [];

    public SceneObject?[] ShownWhileLocked { get; set; } = [];

    public SceneObject?[] ShownWhileOpen { get; set; } = [];

    public Color Open { get; set; } = UiPalette.SkyBlueDark;

    public Color Closed { get; set; } = Color.Hex("#3A4560");

    private int _shown = -1;

    protected override void Update()
    {
        int locked = Lock is { ActiveSelf: true } ? 1 : 0;
        if (locked == _shown)
        {
            return;
        }
        _shown = locked;
        if (Background is not null)
        {
            Background.Color = locked == 1 ? Closed : Open;
        }
        foreach (var shown in ShownWhileLocked)
        {
            shown?.SetActive(locked == 1);
        }
        foreach (var shown in ShownWhileOpen)
        {
            shown?.SetActive(locked == 0);
        }
        foreach (var text in Texts)
        {
            if (text is not null)
            {
                text.Color = locked == 1 ? UiPalette.MutedText : UiPalette.White;
            }
        }
    }
}
