/*
 * Checks the list of draw commands the interface builds from a scene: their order, what is left
 * out, and the colours and pixel rectangles they carry. Each test builds objects in the fixture
 * callback and then calls Draw, which rebuilds the list and returns it as an array. Block gives
 * images a known place and size, so expected rectangles can be worked out by hand; on the default
 * 1920 x 1080 screen one canvas unit is one pixel. Two tests also send the pointer through the
 * same objects, to compare what is drawn with what can be hit.
 */
using System.Numerics;

namespace Coachline.Engine.Tests;

public class UiDrawTests
{
    private static readonly Color Sky = Color.Hex("#38B6FF");
    private static readonly Color Shadow = Color.Hex("#00000066");

    [Fact]
    public void Commands_go_back_to_front_parents_first_and_canvases_by_sort_order()
    {
        using var ui = new UiFixture(canvas =>
        {
            // Built first but expected last, so only its sort order of 5 can explain the place it
            // gets.
            var overlay = UiObjects.CreateCanvas(canvas.Scene, "Overlay", sortOrder: 5);
            Block(overlay.SceneObject, "OverlayBlock", Color.Hex("#000005"));
            var panel = Block(canvas, "Panel", Color.Hex("#000001"));
            Block(panel.SceneObject, "Child", Color.Hex("#000002"));
            Block(canvas, "Sibling", Color.Hex("#000003"));
        });

        // The blue byte of each colour serves as the block's number. Child (2) comes before
        // Sibling (3), so a branch is finished before the next sibling starts.
        var order = ui.Draw().Select(c => c.Color.B8).ToArray();

        Assert.Equal([1, 2, 3, 5], order);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_clear_colours_are_skipped()
    {
        using var ui = new UiFixture(canvas =>
        {
            Block(canvas, "Clear", Color.Clear);
            Block(canvas, "Disabled", Color.Hex("#000001")).Enabled = false;
            var hidden = Block(canvas, "Hidden", Color.Hex("#000002"));
            // Active in itself, and left out because its parent is switched off below.
            Block(hidden.SceneObject, "UnderHidden", Color.Hex("#000003"));
            hidden.SceneObject.SetActive(false);
            Block(canvas, "Shown", Color.Hex("#000004"));
        });

        Assert.Equal([4], ui.Draw().Select(c => c.Color.B8));
    }

    [Fact]
    public void An_image_draws_its_shadow_under_it_and_its_outline_over_it_in_pixels()
    {
        // A 1280 x 720 screen: two thirds of a pixel per canvas unit.
        using var ui = new UiFixture(canvas =>
        {
            var image = Block(canvas, "Card", Sky);
            image.CornerRadius = 24f;
            image.ShadowColor = Shadow;
            image.ShadowOffset = new Vector2(0f, 9f);
            image.OutlineColor = Color.White;
            image.OutlineWidth = 3f;
        }, width: 1280, height: 720);

        var draw = ui.Draw();

        // The order of the commands is the order of painting: shadow, then fill, then outline on
        // top.
        Assert.Equal([UiDrawKind.Rect, UiDrawKind.Rect, UiDrawKind.Outline], draw.Select(c => c.Kind));
        Assert.Equal(Shadow, draw[0].Color);
        // Lengths are scaled along with positions: an offset of 9 becomes 6, a radius of 24
        // becomes 16 and an outline of 3 becomes 2. The difference is positive because y grows
        // downwards.
        Assert.Equal(6f, draw[0].Rect.Y - draw[1].Rect.Y, 3);
        Assert.Equal(Sky, draw[1].Color);
        Assert.Equal(16f, draw[1].CornerRadius, 3);
        Assert.Equal(2f, draw[2].Thickness, 3);
        UiLayoutTests.AssertRect(new RectF(0, 0, 200 * 2f / 3f, 100 * 2f / 3f), draw[1].Rect);
    }

    [Fact]
    public void A_soft_shadow_is_layered_wider_and_fainter()
    {
        using var ui = new UiFixture(canvas =>
        {
            var image = Block(canvas, "Card", Color.White);
            image.ShadowColor = new Color(0, 0, 0, 0.6f);
            image.ShadowBlur = 12f;
        });

        // The card is white and the shadow black, so a red of 0 picks out the shadow layers.
        var shadow = ui.Draw().Where(c => c.Color.R == 0).ToArray();

        Assert.Equal(3, shadow.Length);
        // The shadow's alpha is shared between the layers: 0.6 over three gives 0.2 each. The
        // widest is drawn first, so the layers pile up towards the middle.
        Assert.All(shadow, c => Assert.Equal(0.2f, c.Color.A, 3));
        Assert.True(shadow[0].Rect.Width > shadow[1].Rect.Width && shadow[1].Rect.Width > shadow[2].Rect.Width);
    }

    [Fact]
    public void A_picture_keeps_its_aspect_when_asked()
    {
        var picture = new Texture("avatar", 64, 32);
        using var ui = new UiFixture(canvas =>
        {
            var image = Block(canvas, "Avatar", Color.White);
            image.Texture = picture;
            image.PreserveAspect = true;
            // Block's own 200 x 100 already has the picture's 2:1 shape and would pass without any
            // fitting. In a square box the 64 x 32 picture becomes 200 x 100, with (200 - 100) / 2
            // = 50 left above it.
            image.RectTransform.SizeDelta = new Vector2(200, 200);
        });

        var command = ui.Draw().Single();

        Assert.Equal(UiDrawKind.Image, command.Kind);
        Assert.Same(picture, command.Texture);
        UiLayoutTests.AssertRect(new RectF(0, 50, 200, 100), command.Rect);
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it()
    {
        CanvasGroup group = null!;
        using var ui = new UiFixture(canvas =>
        {
            var panel = Block(canvas, "Panel", new Color(1, 0, 0, 0.8f));
            group = panel.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
            Block(panel.SceneObject, "Child", Color.White);
        });

        var draw = ui.Draw();
        // The group multiplies alpha on its own object as well as below it: 0.8 x 0.5 = 0.4 for
        // the panel and 1 x 0.5 = 0.5 for the child. Rounding removes float noise before the exact
        // comparison.
        Assert.Equal([0.4f, 0.5f], draw.Select(c => MathF.Round(c.Color.A, 3)));

        group.Alpha = 0f;
        // At zero alpha the branch adds no commands at all, not even invisible ones.
        Assert.Empty(ui.Draw());
    }

    [Fact]
    public void A_mask_clips_its_children_for_drawing_and_for_the_pointer()
    {
        int clicks = 0;
        SceneObject inner = null!;
        using var ui = new UiFixture(canvas =>
        {
            var window = Block(canvas, "Window", Color.Hex("#000001"));
            window.SceneObject.AddComponent<RectMask>();
            var list = UiObjects.Create(window.SceneObject, "List");
            // Starts 50 to the right and is 300 tall in a window 100 tall, so neither mask lies
            // inside the other.
            list.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(150, 300), new Vector2(50, 0));
            list.AddComponent<RectMask>();
            var row = Block(list, "Row", Color.Hex("#000002"));
            row.RectTransform.SizeDelta = new Vector2(150, 300);
            row.SceneObject.AddComponent<PointerEventTrigger>().OnClick.AddListener(_ => clicks++);
            inner = row.SceneObject;
        });

        var draw = ui.Draw();
        // The window's own fill comes before its clip, so a mask cuts its children and not itself.
        // Each push has its pop, in nested order.
        Assert.Equal([UiDrawKind.Rect, UiDrawKind.PushClip, UiDrawKind.PushClip, UiDrawKind.Rect, UiDrawKind.PopClip, UiDrawKind.PopClip], draw.Select(c => c.Kind));
        UiLayoutTests.AssertRect(new RectF(0, 0, 200, 100), draw[1].Rect);
        // An inner clip is cut down to the outer one: x from 50 to 200 is kept, while y from 0 to
        // 300 ends at the window's 100.
        UiLayoutTests.AssertRect(new RectF(50, 0, 150, 100), draw[2].Rect);

        // Inside the row's own rectangle, which reaches down to 300, but below the window's edge
        // at 100. The press at y = 50 further down is inside both.
        ui.Press(new Vector2(100, 200));
        ui.Release();
        Assert.Equal(0, clicks);
        Assert.Null(ui.Ui.Raycast(new Vector2(100, 200)));
        ui.Press(new Vector2(100, 50));
        ui.Release();
        Assert.Equal(1, clicks);
        Assert.Same(inner.GetComponent<Image>(), ui.Ui.Raycast(new Vector2(100, 50)));
    }

    [Fact]
    public void Draw_scale_shrinks_a_whole_branch_about_its_centre_but_not_its_hit_area()
    {
        Image panel = null!;
        using var ui = new UiFixture(canvas =>
        {
            panel = Block(canvas, "Panel", Color.Hex("#000001"));
            panel.RectTransform.SizeDelta = new Vector2(400, 400);
            var child = Block(panel.SceneObject, "Corner", Color.Hex("#000002"));
            child.RectTransform.SizeDelta = new Vector2(100, 100);
        });

        panel.RectTransform.DrawScale = 0.5f;
        var draw = ui.Draw();

        // The panel shrinks about its centre (200, 200), from 0..400 to 100..300. The child
        // follows that same centre, not its own: its corner moves from 0 to 200 - 200 x 0.5 = 100,
        // and its size halves to 50.
        UiLayoutTests.AssertRect(new RectF(100, 100, 200, 200), draw[0].Rect);
        UiLayoutTests.AssertRect(new RectF(100, 100, 50, 50), draw[1].Rect);
        // Outside the drawn 100..300 but inside the laid out 0..400, so hits are tested against
        // the unscaled rectangle.
        Assert.Same(panel, ui.Ui.Raycast(new Vector2(390, 390)));
    }

    [Fact]
    public void The_plain_widgets_build_a_screen_in_neutral_colours()
    {
        Button play = null!;
        using var ui = new UiFixture(canvas =>
        {
            var panel = UiObjects.Image(canvas, "Menu", color: Color.Hex("#202020"), size: new Vector2(1200, 800));
            UiObjects.Text(panel.SceneObject, "Title", "Coachline").RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1000, 120));
            play = UiObjects.Button(panel.SceneObject, "Play", "Play");
            UiObjects.Slider(panel.SceneObject, "Volume", value: 0.7f).RectTransform.AnchoredPosition = new Vector2(0, 200);
            UiObjects.InputField(panel.SceneObject, "Name", "Your name").RectTransform.AnchoredPosition = new Vector2(0, -200);
        });

        var draw = ui.Draw();
        var label = draw.Single(c => c.Kind == UiDrawKind.Text && c.Text == "Play");
        // Single also fails if a second rectangle has the plain face colour, so the slider and the
        // input field must not draw one.
        var face = draw.Single(c => c.Kind == UiDrawKind.Rect && c.Color == UiObjects.PlainFace);

        Assert.Equal(Color.Black, label.Color);
        Assert.False(label.Bold);
        Assert.True(face.Rect.Contains(label.Rect.Center));
        // The field has no text yet, so its hint is drawn, in the hint colour.
        Assert.Contains(draw, c => c.Kind == UiDrawKind.Text && c.Text == "Your name" && c.Color == UiObjects.PlainHint);
        Assert.Contains(draw, c => c.Kind == UiDrawKind.Text && c.Text == "Coachline");
        Assert.Same(play, ui.Ui.FindButtonByLabel("Play"));
        Assert.Equal("Play", play.Label);
    }

    /// <summary>
    /// Makes an image of 200 x 100 at the parent's top left corner, so nested blocks share that
    /// corner until a test resizes them. The image is returned so that callers can change it or
    /// hang children on its scene object.
    /// </summary>
    private static Image Block(SceneObject parent, string name, Color color)
    {
        var created = UiObjects.Create(parent, name);
        created.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(200, 100));
        var image = created.AddComponent<Image>();
        image.Color = color;
        return image;
    }
}
