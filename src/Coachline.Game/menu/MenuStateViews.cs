using Coachline.Engine;
using Coachline.Game.Ui;

namespace Coachline.Game.Menu;

/// <summary>
/// Keeps a few buttons showing which of them is the current choice (the driving-control
/// mode, the steering-wheel picture, the music state): the chosen one gets a bright outline
/// and its marker. Texts change only when the choice does, so a steady frame allocates nothing.
/// </summary>
public sealed class ChoiceHighlight : Behaviour
{
    /// <summary>The choice now, as an index into <see cref="Choices"/>; -1 for none.</summary>
    public Func<int>? Current { get; set; }

    public Image?[] Choices { get; set; } = [];

    /// <summary>Shown on the chosen entry only (child markers); may be shorter than <see cref="Choices"/>.</summary>
    public SceneObject?[] Markers { get; set; } = [];

    public Color Chosen { get; set; } = UiPalette.SunnyYellow;

    public Color Other { get; set; } = UiPalette.White.WithAlpha(0.25f);

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int now = Current?.Invoke() ?? -1;
        if (now == _shown)
        {
            return;
        }
        _shown = now;
        for (int i = 0; i < Choices.Length; i++)
        {
            if (Choices[i] is { } image)
            {
                image.OutlineColor = i == now ? Chosen : Other;
                image.OutlineWidth = i == now ? 8f : 3f;
            }
        }
        for (int i = 0; i < Markers.Length; i++)
        {
            Markers[i]?.SetActive(i == now);
        }
    }
}
