/*
 * Plays scripted pointer gestures against buttons in a headless host and checks which of them
 * become clicks, who receives each click and how the look follows the state. Every test fills its
 * captured locals inside the UiFixture callback, which has run by the time the constructor
 * returns, so the null! values are gone before the body reads them. Press, Release and Click each
 * step the frames they need, while a direct call on ui.Input waits for the next Step. Listeners
 * write to counters or lists, and the asserts read those afterwards.
 */
using System.Numerics;

namespace Coachline.Engine.Tests;

public class UiButtonTests
{
    /// <summary>
    /// Passed as the button's colour so that the fill can be picked out of the draw list by colour.
    /// </summary>
    private static readonly Color Sky = Color.Hex("#38B6FF");

    /// <summary>
    /// One way of pressing and releasing per value. PressAndReleaseOn has no case in the switch and
    /// runs as its default, so a value added without a case would be played as a plain click.
    /// </summary>
    public enum Gesture
    {
        PressAndReleaseOn,
        PressOnReleaseOff,
        PressOffReleaseOn,
        NotInteractable,
        Inactive,
        ComponentDisabled,
        MadeInactiveWhileHeld,
        MadeNotInteractableWhileHeld,
    }

    /// <summary>
    /// Only the first row expects a click. The others each break one condition: the place of the
    /// press, the place of the release, or the button being live at some point between the two.
    /// </summary>
    [Theory]
    [InlineData(Gesture.PressAndReleaseOn, 1)]
    [InlineData(Gesture.PressOnReleaseOff, 0)]
    [InlineData(Gesture.PressOffReleaseOn, 0)]
    [InlineData(Gesture.NotInteractable, 0)]
    [InlineData(Gesture.Inactive, 0)]
    [InlineData(Gesture.ComponentDisabled, 0)]
    [InlineData(Gesture.MadeInactiveWhileHeld, 0)]
    [InlineData(Gesture.MadeNotInteractableWhileHeld, 0)]
    public void A_click_is_a_press_and_release_on_the_same_live_button(Gesture gesture, int clicks)
    {
        Button button = null!;
        int clicked = 0;
        using var ui = new UiFixture(canvas =>
        {
            button = UiObjects.Button(canvas, "Play", "Play");
            button.OnClick.AddListener(() => clicked++);
        });
        // Measured before the switch, while the button is still active and enabled, so the cases
        // that turn it off still aim at the place where it was.
        var on = ui.CenterOf(button.SceneObject);
        // Has to lie outside the button's rectangle, or both gestures that use it would turn into
        // ordinary clicks.
        var off = new Vector2(20, 20);

        switch (gesture)
        {
            case Gesture.PressOnReleaseOff:
                ui.Press(on);
                ui.Release(off);
                break;
            case Gesture.PressOffReleaseOn:
                ui.Press(off);
                ui.Release(on);
                break;
            case Gesture.NotInteractable:
                button.Interactable = false;
                ui.Press(on);
                // Without a position the pointer is released where it was pressed, so the button's
                // state is the one thing that can stop the click.
                ui.Release();
                break;
            case Gesture.Inactive:
                button.SceneObject.SetActive(false);
                ui.Press(on);
                ui.Release();
                break;
            case Gesture.ComponentDisabled:
                button.Enabled = false;
                ui.Press(on);
                ui.Release();
                break;
            case Gesture.MadeInactiveWhileHeld:
                ui.Press(on);
                button.SceneObject.SetActive(false);
                // This frame lets the interface see the inactive button. The button is active
                // again before the release, so at that moment it is live and under the pointer,
                // and the count stays 0 only if the press was dropped in between.
                ui.Step();
                button.SceneObject.SetActive(true);
                ui.Release();
                break;
            case Gesture.MadeNotInteractableWhileHeld:
                ui.Press(on);
                // No frame runs between this change and the release, so the button has to be
                // checked again when the pointer comes up, not just when it went down.
                button.Interactable = false;
                ui.Release();
                break;
            default:
                ui.Press(on);
                ui.Release();
                break;
        }

        Assert.Equal(clicks, clicked);
    }

    /// <summary>
    /// Neither button is given a place or a size, so the two share one rectangle. Aiming at the
    /// centre of Under therefore hits Over too, and the exact list shows that Under hears nothing.
    /// </summary>
    [Fact]
    public void Of_two_overlapping_buttons_the_later_sibling_takes_the_click()
    {
        var clicked = new List<string>();
        Button under = null!;
        using var ui = new UiFixture(canvas =>
        {
            under = UiObjects.Button(canvas, "Under", "Under");
            var over = UiObjects.Button(canvas, "Over", "Over");
            under.OnClick.AddListener(() => clicked.Add("Under"));
            over.OnClick.AddListener(() => clicked.Add("Over"));
        });

        ui.Click(under.SceneObject);

        Assert.Equal(["Over"], clicked);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_build_order()
    {
        var clicked = new List<string>();
        Button below = null!;
        using var ui = new UiFixture(canvas =>
        {
            // Built before the main canvas gets its button, so build order would put the popup
            // underneath. Its sort order of 10 is what has to lift it.
            var popup = UiObjects.CreateCanvas(canvas.Scene, "Popup", sortOrder: 10);
            UiObjects.Button(popup.SceneObject, "Ok", "Ok").OnClick.AddListener(() => clicked.Add("Popup"));
            below = UiObjects.Button(canvas, "Play", "Play");
            below.OnClick.AddListener(() => clicked.Add("Main"));
        });

        ui.Click(below.SceneObject);

        Assert.Equal(["Popup"], clicked);
        // Canvases are held back to front, so the last one is the topmost.
        Assert.Equal("Popup", ui.Ui.Canvases[^1].Name);
    }

    [Fact]
    public void A_transparent_blocker_stops_the_click_and_a_group_can_let_it_through()
    {
        int clicked = 0;
        Button button = null!;
        CanvasGroup group = null!;
        using var ui = new UiFixture(canvas =>
        {
            button = UiObjects.Button(canvas, "Play", "Play");
            button.OnClick.AddListener(() => clicked++);
            // Added after the button, so it lies above it. Color.Clear puts nothing on the screen,
            // yet the image still takes the pointer hit.
            var blocker = UiObjects.Image(canvas, "Blocker", color: Color.Clear);
            group = blocker.SceneObject.AddComponent<CanvasGroup>();
        });

        ui.Click(button.SceneObject);
        Assert.Equal(0, clicked);

        // With the group no longer blocking, the image drops out of the hit test and the same
        // click reaches the button below. The count going from 0 to 1 also shows that the first
        // click was not kept and delivered late.
        group.BlocksRaycasts = false;
        ui.Click(button.SceneObject);
        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// Release runs a single frame. If handlers ran after Update in that frame, the probe would
    /// have copied the old count and would still show 0 here instead of 1.
    /// </summary>
    [Fact]
    public void Click_handlers_run_before_update_in_the_frame_of_the_release()
    {
        Button button = null!;
        ClickProbe probe = null!;
        using var ui = new UiFixture(canvas =>
        {
            button = UiObjects.Button(canvas, "Play", "Play");
            probe = canvas.AddComponent<ClickProbe>();
            button.OnClick.AddListener(() => probe.Clicks++);
        });

        ui.Press(ui.CenterOf(button.SceneObject));
        // The press has had its own frame by now, so this rules out a click fired on the way down.
        Assert.Equal(0, probe.ClicksSeenInUpdate);
        ui.Release();

        Assert.Equal(1, probe.ClicksSeenInUpdate);
    }

    [Fact]
    public void A_click_bubbles_up_to_the_first_handler_above_the_hit()
    {
        int panelClicks = 0;
        int buttonClicks = 0;
        SceneObject picture = null!;
        Button button = null!;
        using var ui = new UiFixture(canvas =>
        {
            var panel = UiObjects.Image(canvas, "Alert", size: new Vector2(1000, 600));
            var trigger = panel.SceneObject.AddComponent<PointerEventTrigger>();
            trigger.OnClick.AddListener(_ => panelClicks++);
            picture = UiObjects.Image(panel.SceneObject, "Picture", size: new Vector2(200, 200)).SceneObject;
            // Pinned near the panel's top left corner to keep its centre clear of the Ok button,
            // which is a later sibling and would take the click where they overlap.
            picture.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(200, 200), new Vector2(40, 40));
            button = UiObjects.Button(panel.SceneObject, "Ok", "OK");
            button.OnClick.AddListener(() => buttonClicks++);
        });

        ui.Click(picture);
        ui.Click(button.SceneObject);

        // The picture has no handler, so its click climbs to the panel's trigger. The button
        // handles its own click and the climb ends there, which is why the panel counts 1 and not
        // 2.
        Assert.Equal(1, panelClicks);
        Assert.Equal(1, buttonClicks);
    }

    [Fact]
    public void Down_and_up_go_to_the_pressed_object_even_when_released_elsewhere()
    {
        var events = new List<string>();
        SceneObject target = null!;
        using var ui = new UiFixture(canvas =>
        {
            var image = UiObjects.Image(canvas, "Pad", size: new Vector2(300, 300));
            target = image.SceneObject;
            var trigger = target.AddComponent<PointerEventTrigger>();
            trigger.OnDown.AddListener(_ => events.Add("down"));
            trigger.OnUp.AddListener(_ => events.Add("up"));
            trigger.OnClick.AddListener(_ => events.Add("click"));
        });

        ui.Press(ui.CenterOf(target));
        // The point is outside the pad, so "up" can only arrive because the pressed object is
        // remembered. There is no "click", since press and release did not meet on the same
        // object.
        ui.Release(new Vector2(5, 5));

        Assert.Equal(["down", "up"], events);
    }

    /// <summary>
    /// Normal has no case in the switch: the pointer is left alone and the button keeps the state
    /// it started in.
    /// </summary>
    [Theory]
    [InlineData(SelectableState.Normal)]
    [InlineData(SelectableState.Highlighted)]
    [InlineData(SelectableState.Pressed)]
    [InlineData(SelectableState.Disabled)]
    public void The_button_tints_its_image_for_each_state(SelectableState state)
    {
        Button button = null!;
        using var ui = new UiFixture(canvas => button = UiObjects.Button(canvas, "Play", "Play", color: Sky));
        var center = ui.CenterOf(button.SceneObject);

        switch (state)
        {
            case SelectableState.Highlighted:
                ui.Input.MovePointer(center);
                break;
            case SelectableState.Pressed:
                // Set on the input directly so that the pointer stays down through the frames
                // below.
                ui.Input.PressPointer(center);
                break;
            case SelectableState.Disabled:
                button.Interactable = false;
                break;
        }
        // Ten frames are a sixth of a second, enough for the fade to end. Stopping sooner could
        // catch a tint between two colours and fail the exact comparison.
        ui.Step(10);

        var image = button.GetComponent<Image>()!;
        Assert.Equal(state, button.State);
        Assert.Equal(button.Colors.For(state), image.Tint);
        // An image is drawn in its own colour multiplied by its tint, so the fill has to be
        // searched for by that product and not by Sky alone.
        var fill = ui.Draw().First(c => c.Kind == UiDrawKind.Rect && c.Color == Sky * image.Tint);
        // Only the pressed state shrinks the drawn rectangle. The centre is compared as well,
        // because the scaling must not move the button sideways.
        float expectedWidth = UiObjects.DefaultButtonSize.X * (state == SelectableState.Pressed ? button.PressedScale : 1f);
        Assert.Equal(expectedWidth, fill.Rect.Width, 2);
        Assert.Equal(center.X, fill.Rect.Center.X, 2);
    }

    [Fact]
    public void The_tint_fades_in_real_time_even_while_the_game_is_paused()
    {
        Button button = null!;
        using var ui = new UiFixture(canvas => button = UiObjects.Button(canvas, "Play", "Play"));
        var image = button.GetComponent<Image>()!;
        // Stops scaled game time, so a fade that counted it would never leave the normal colour.
        ui.Host.Time.TimeScale = 0f;

        ui.Input.PressPointer(ui.CenterOf(button.SceneObject));
        ui.Step(2);
        var midway = image.Tint;
        ui.Step(6);

        // After two frames, a thirtieth of a second, red must lie strictly between the two end
        // colours, which proves a gradual change. After eight frames the tint must equal the
        // pressed colour exactly.
        Assert.True(midway.R < button.Colors.Normal.R && midway.R > button.Colors.Pressed.R, $"tint after two frames: {midway}");
        Assert.Equal(button.Colors.Pressed, image.Tint);
    }

    [Fact]
    public void A_disabled_button_component_goes_back_to_its_normal_look()
    {
        Button button = null!;
        using var ui = new UiFixture(canvas => button = UiObjects.Button(canvas, "Play", "Play"));
        ui.Input.PressPointer(ui.CenterOf(button.SceneObject));
        ui.Step(10);

        // The pointer is still down here. One frame later the tint must already be the normal
        // colour, with no fade, and the interface must have let go of the pressed button.
        button.Enabled = false;
        ui.Step();

        Assert.Equal(button.Colors.Normal, button.GetComponent<Image>()!.Tint);
        Assert.Null(ui.Ui.PressedSelectable);
    }

    [Fact]
    public void Buttons_are_found_by_label_live_and_interactable_first()
    {
        Button locked = null!;
        Button open = null!;
        using var ui = new UiFixture(canvas =>
        {
            locked = UiObjects.Button(canvas, "Level2Locked", "Level 2");
            locked.Interactable = false;
            open = UiObjects.Button(canvas, "Level2", "Level 2");
            var hidden = UiObjects.Button(canvas, "Garage", "Garage");
            hidden.SceneObject.SetActive(false);
        });

        // The locked button was built first, so being first cannot be what makes the open one win.
        Assert.Same(open, ui.Ui.FindButtonByLabel("Level 2"));
        // Labels are matched without regard to case.
        Assert.Same(open, ui.Ui.FindButtonByLabel("level 2"));
        // An inactive button is still found when no better match has its label. An unknown label
        // gives null.
        Assert.Equal("Garage", ui.Ui.FindButtonByLabel("Garage")?.Name);
        Assert.Null(ui.Ui.FindButtonByLabel("Shop"));
        open.SceneObject.SetActive(false);
        // The locked button is active but not interactable, and the open one is now inactive:
        // being active counts for more.
        Assert.Same(locked, ui.Ui.FindButtonByLabel("Level 2"));
    }

    [Fact]
    public void A_throwing_click_handler_is_reported_and_the_others_still_run()
    {
        Button button = null!;
        int after = 0;
        using var ui = new UiFixture(canvas =>
        {
            button = UiObjects.Button(canvas, "Play", "Play");
            // Added ahead of the counting listener, because only a handler that comes after the
            // throwing one can show that the rest still run.
            button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
            button.OnClick.AddListener(() => after++);
        });

        ui.Click(button.SceneObject);

        Assert.Equal(1, after);
        // The exception ends up as an entry in the host's script errors instead of escaping from
        // the frame and failing the test.
        Assert.Contains(ui.Host.ScriptErrors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// Update overwrites the copy each frame instead of adding to it, so the value tells how many
    /// clicks had been handled when the latest Update ran.
    /// </summary>
    private sealed class ClickProbe : Behaviour
    {
        public int Clicks;
        public int ClicksSeenInUpdate;

        protected internal override void Update() => ClicksSeenInUpdate = Clicks;
    }
}
