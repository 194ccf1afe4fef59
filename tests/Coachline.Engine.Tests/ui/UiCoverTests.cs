namespace Coachline.Engine.Tests;

/// <summary>What counts as hiding the whole screen, so the 3D view and what lies under it need not be drawn.</summary>
public class UiCoverTests
{
    private const float Width = 1280f;
    private const float Height = 720f;

    private static readonly RectF Screen = new(0f, 0f, Width, Height);
    private static readonly Color Navy = Color.Hex("#0E1A33");

    public static TheoryData<string, int> Lists => new()
    {
        // A card, then a loading panel over everything: the panel.
        { "card, panel", 1 },
        { "panel, card", 0 },
        // The last of two covers: nothing before it shows.
        { "panel, card, panel, card", 2 },
        { "card", -1 },
        // Seen through, rounded, a pixel short, or cut by a clip: the view shows somewhere.
        { "faded panel", -1 },
        { "rounded panel", -1 },
        { "short panel", -1 },
        { "clip, panel, pop", -1 },
        // A clip no smaller than the screen cuts nothing; once popped it no longer matters.
        { "wide clip, panel, pop", 1 },
        { "clip, pop, panel", 2 },
        // A clip as wide as the screen inside one that cuts it still leaves the cut.
        { "clip, wide clip, panel, pop, pop", -1 },
        { "clip, wide clip, pop, pop, panel", 4 },
        // Larger than the screen, as a panel stretched past the edges is.
        { "oversized panel", 0 },
        // An outline or a picture is not known to be solid.
        { "outline", -1 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_last_opaque_square_rectangle_over_the_whole_screen_is_the_cover(string commands, int cover)
    {
        var list = new UiDrawList();
        foreach (var command in commands.Split(", "))
        {
            switch (command)
            {
                case "panel": list.Rect(Screen, Navy); break;
                case "card": list.Rect(new RectF(100f, 100f, 400f, 300f), Color.White, cornerRadius: 12f); break;
                case "faded panel": list.Rect(Screen, Navy.WithAlpha(0.9f)); break;
                case "rounded panel": list.Rect(Screen, Navy, cornerRadius: 8f); break;
                case "short panel": list.Rect(new RectF(0f, 0f, Width, Height - 1f), Navy); break;
                case "oversized panel": list.Rect(new RectF(-20f, -20f, Width + 40f, Height + 40f), Navy); break;
                case "clip": list.PushClip(new RectF(0f, 0f, Width, Height / 2f)); break;
                case "wide clip": list.PushClip(new RectF(-1f, -1f, Width + 2f, Height + 2f)); break;
                case "pop": list.PopClip(); break;
                case "outline": list.Outline(Screen, Navy, 4f); break;
                default: throw new ArgumentException(command);
            }
        }

        Assert.Equal(cover, list.LastCover(Width, Height));
    }

    [Fact]
    public void A_stretched_panel_covers_the_screen_until_a_canvas_group_fades_it()
    {
        CanvasGroup? group = null;
        using var ui = new UiFixture(canvas =>
        {
            var menu = UiObjects.Image(canvas, "Menu", color: Color.White, size: new System.Numerics.Vector2(300f, 200f));
            var loading = UiObjects.Image(canvas, "LoadingPanel", color: Navy);
            loading.RectTransform.SetStretch();
            UiObjects.Text(loading.SceneObject, "Label", "Loading...");
            group = loading.SceneObject.AddComponent<CanvasGroup>();
        }, width: 1280, height: 720);

        ui.Ui.BuildDrawList();
        int cover = ui.Ui.DrawList.LastCover(Width, Height);
        Assert.True(cover > 0, "the loading panel hides the menu card under it");
        Assert.Equal(Navy, ui.Ui.DrawList.Commands[cover].Color);

        group!.Alpha = 0.5f;
        ui.Ui.BuildDrawList();
        Assert.Equal(-1, ui.Ui.DrawList.LastCover(Width, Height));
    }
}
