using System.Numerics;

namespace Coachline.Engine.Tests;

public class UiLayoutTests
{
    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    // Square: the geometric mean of 1000/1920 and 1000/1080 is 25/36.
    [InlineData(1000, 1000, 25f / 36f, 1440f, 1440f)]
    // Ultra-wide: wider than the reference, a little shorter.
    [InlineData(2560, 1080, 1.1547005f, 2217.0199f, 935.30743f)]
    public void Canvas_scale_sits_between_the_width_and_height_ratios(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(_ => { }, width, height);
        ui.Canvas.FitReference = false;

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 1920f, 1080f)]
    [InlineData(800, 600, 800f / 1920f, 1920f, 1440f)]
    [InlineData(3840, 2160, 2f, 1920f, 1080f)]
    // 21:9 and 32:9: the height decides, the extra width is room at the sides.
    [InlineData(2560, 1080, 1f, 2560f, 1080f)]
    [InlineData(3840, 1080, 1f, 3840f, 1080f)]
    // Short and wide, tall and narrow: still all of the reference on screen.
    [InlineData(1280, 400, 400f / 1080f, 3456f, 1080f)]
    [InlineData(600, 800, 600f / 1920f, 1920f, 2560f)]
    public void By_default_the_whole_reference_area_fits_on_any_screen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(_ => { }, width, height);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 1);
        Assert.True(ui.Canvas.Size.X >= 1920f - 0.01f && ui.Canvas.Size.Y >= 1080f - 0.01f);
    }

    public static TheoryData<int, int, Placement, RectF> Placements => new()
    {
        // Centred 200 x 100 on the 1920 x 1080 canvas of a 1280 x 720 screen.
        { 1280, 720, new(UiAnchor.Center, UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new(200, 100)), new(860, 490, 200, 100) },
        // Top-left corner, moved right and down (Y grows downwards).
        { 1280, 720, new(UiAnchor.TopLeft, UiAnchor.TopLeft, UiAnchor.TopLeft, new(10, 20), new(100, 50)), new(10, 20, 100, 50) },
        // Bottom-right corner, pulled back inside.
        { 1280, 720, new(UiAnchor.BottomRight, UiAnchor.BottomRight, UiAnchor.BottomRight, new(-10, -20), new(100, 50)), new(1810, 1010, 100, 50) },
        // A bar along the top: stretched across, 80 high, 50 in from each side, 30 down.
        { 1280, 720, new(UiAnchor.TopLeft, UiAnchor.TopRight, new(0.5f, 0f), new(0, 30), new(-100, 80)), new(50, 30, 1820, 80) },
        // Pivot at the centre of an object anchored top-left: the pivot, not the corner, is placed.
        { 1920, 1080, new(UiAnchor.TopLeft, UiAnchor.TopLeft, UiAnchor.Center, new(100, 100), new(80, 40)), new(60, 80, 80, 40) },
        // The square screen's canvas is 1920 x 1920: all of the reference fits, the extra goes to the height.
        { 1000, 1000, new(UiAnchor.BottomRight, UiAnchor.BottomRight, UiAnchor.BottomRight, Vector2.Zero, new(100, 100)), new(1820, 1820, 100, 100) },
        { 1000, 1000, new(UiAnchor.TopLeft, UiAnchor.BottomRight, UiAnchor.Center, Vector2.Zero, new(-40, -40)), new(20, 20, 1880, 1880) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rect(int width, int height, Placement placement, RectF expected)
    {
        RectTransform rect = null!;
        using var ui = new UiFixture(canvas =>
        {
            rect = UiObjects.Create(canvas, "Box").Rect();
            rect.AnchorMin = placement.AnchorMin;
            rect.AnchorMax = placement.AnchorMax;
            rect.Pivot = placement.Pivot;
            rect.AnchoredPosition = placement.Position;
            rect.SizeDelta = placement.Size;
        }, width, height);

        AssertRect(expected, rect.Rect);
        float s = ui.Canvas.ScaleFactor;
        AssertRect(new RectF(expected.X * s, expected.Y * s, expected.Width * s, expected.Height * s), rect.ScreenRect);
    }

    [Fact]
    public void A_child_is_placed_inside_its_parent_and_follows_it()
    {
        RectTransform panel = null!;
        RectTransform badge = null!;
        using var ui = new UiFixture(canvas =>
        {
            var panelObject = UiObjects.Create(canvas, "Panel");
            panel = panelObject.Rect();
            panel.SetStretch(100, 100, 100, 100);
            badge = panelObject.CreateUiChild("Badge").Rect();
            badge.SetAnchored(UiAnchor.TopRight, new Vector2(200, 100), new Vector2(-20, 20));
        });
        AssertRect(new RectF(1600, 120, 200, 100), badge.Rect);

        // Read at once, before any layout pass: the child follows its moved parent.
        panel.SetStretch(0, 0, 300, 0);
        AssertRect(new RectF(1400, 20, 200, 100), badge.Rect);
        ui.Step();
        ui.Ui.BuildDrawList();
        AssertRect(new RectF(1400, 20, 200, 100), badge.Rect);
    }

    [Fact]
    public void A_layout_scale_shrinks_a_branch_about_its_pivot_and_the_pointer_finds_it_where_it_is_drawn()
    {
        RectTransform card = null!;
        Button button = null!;
        int clicked = 0;
        using var ui = new UiFixture(canvas =>
        {
            card = UiObjects.Create(canvas, "Card").Rect();
            card.SetAnchored(UiAnchor.TopRight, new Vector2(800, 400), new Vector2(-40, 100));
            card.LayoutScale = 0.5f;
            button = UiObjects.Button(card.SceneObject, "Ok", "OK");
            button.RectTransform.SetAnchored(UiAnchor.BottomLeft, new Vector2(200, 100), new Vector2(20, -20));
            button.OnClick.AddListener(() => clicked++);
        });

        // The top-right corner stays put; the card and all in it are drawn at half size.
        AssertRect(new RectF(1480, 100, 400, 200), card.ScreenRect);
        AssertRect(new RectF(1490, 240, 100, 50), button.RectTransform.ScreenRect);
        Assert.Equal(0.5f, button.RectTransform.PixelsPerUnit, 4);

        // Where the button would stand at full size there is nothing to press.
        ui.Press(new Vector2(1080 + 20 + 100, 100 + 400 - 20 - 50));
        ui.Release();
        Assert.Equal(0, clicked);
        ui.Click(button.SceneObject);
        Assert.Equal(1, clicked);

        // Back to full size, the branch is laid out again.
        card.LayoutScale = 1f;
        ui.Step();
        AssertRect(new RectF(1100, 380, 200, 100), button.RectTransform.ScreenRect);
    }

    [Fact]
    public void A_resized_screen_lays_everything_out_again()
    {
        SceneObject box = null!;
        using var ui = new UiFixture(canvas =>
        {
            box = UiObjects.Create(canvas, "Box");
            box.Rect().SetAnchored(UiAnchor.BottomRight, new Vector2(192, 108));
        });
        AssertRect(new RectF(1728, 972, 192, 108), ui.Ui.ScreenRectOf(box));

        ui.Host.Screen.Resize(960, 540);
        ui.Step();

        AssertRect(new RectF(864, 486, 96, 54), ui.Ui.ScreenRectOf(box));
    }

    [Fact]
    public void Size_set_with_stretched_anchors_keeps_the_anchors()
    {
        RectTransform rect = null!;
        using var ui = new UiFixture(canvas =>
        {
            rect = UiObjects.Create(canvas, "Dialog").Rect();
            rect.AnchorMin = new Vector2(0.25f, 0.5f);
            rect.AnchorMax = new Vector2(0.75f, 0.5f);
        });

        rect.SetSize(864, 300);

        Assert.Equal(new Vector2(0.25f, 0.5f), rect.AnchorMin);
        AssertRect(new RectF(528, 390, 864, 300), rect.Rect);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        RectTransform rect = null!;
        using var ui = new UiFixture(canvas =>
        {
            rect = UiObjects.Create(canvas, "Bar").Rect();
            rect.SetStretch(10, 20, 30, 40);
        });

        rect.OffsetMin = new Vector2(110, 20);

        AssertRect(new RectF(110, 20, 1780, 1020), rect.Rect);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);
}
