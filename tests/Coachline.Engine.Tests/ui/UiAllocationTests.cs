/*
 * Counts the bytes allocated by each frame of a busy screen and requires them to match those of an
 * empty canvas, while building the draw list must allocate nothing. Frame plays a pointer script
 * that repeats every 40 frames; it runs 80 times uncounted, then 200 times through Measure.
 * EmptyFrame does the same on a second fixture to give the baseline. The local functions capture
 * the meter variables, so assigning a meter is what switches Count from plain running to
 * measuring.
 */
using System.Numerics;

namespace Coachline.Engine.Tests;

[Collection(MeasuredAloneCollection.Name)]
public class UiAllocationTests
{
    [Fact]
    public void A_busy_screen_allocates_nothing_frame_after_frame()
    {
        // Filled in by the callback below, which must have run by the time the constructor
        // returns, since name.Text is set right after it.
        Button play = null!;
        Slider volume = null!;
        InputField name = null!;
        Text coins = null!;
        int clicks = 0;
        using var ui = new UiFixture(canvas =>
        {
            var panel = UiObjects.Image(canvas, "Menu", color: new Color(0.1f, 0.1f, 0.2f, 0.9f), size: new Vector2(1400, 900));
            panel.CornerRadius = 32f;
            panel.ShadowColor = new Color(0f, 0f, 0f, 0.4f);
            panel.ShadowBlur = 20f;
            panel.OutlineColor = new Color(1f, 1f, 1f, 0.1f);
            panel.OutlineWidth = 2f;
            panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            var title = UiObjects.Text(panel.SceneObject, "Title", "Coachline", 96f, bold: true);
            title.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(1320, 154), new Vector2(0, 40));
            title.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
            coins = UiObjects.Text(panel.SceneObject, "Coins", "Coins: 500. Drive carefully, pick up every passenger and reach the terminal on time.");
            coins.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(600, 300), new Vector2(40, 200));
            coins.Overflow = TextOverflow.Ellipsis;
            play = UiObjects.Button(panel.SceneObject, "Play", "Play");
            play.LabelText!.BestFit = true;
            play.OnClick.AddListener(() => clicks++);
            UiObjects.Button(panel.SceneObject, "Garage", "Garage").RectTransform.AnchoredPosition = new Vector2(0, 150);
            volume = UiObjects.Slider(panel.SceneObject, "Volume", value: 0.5f);
            volume.RectTransform.AnchoredPosition = new Vector2(0, 300);
            name = UiObjects.InputField(panel.SceneObject, "Name", "Your name");
            name.RectTransform.AnchoredPosition = new Vector2(0, -250);
        }, width: 1280, height: 720);
        name.Text = "Ana";
        var overName = ui.CenterOf(name.SceneObject);
        var overPlay = ui.CenterOf(play.SceneObject);
        var volumeRect = ui.Ui.ScreenRectOf(volume.SceneObject);
        var elsewhere = new Vector2(10, 10);
        // Null while warming up; then the frame's own work and its drawing are counted apart.
        AllocationMeter? stepping = null;
        AllocationMeter? drawing = null;

        // Hovering in and out of a button, clicking it, dragging the slider to and fro, and
        // focusing the field (its caret blinks until the next click on the button): every
        // path of the pointer pass, the fades and the draw list.
        void Frame(int i)
        {
            // One cycle clicks Play once (steps 10 to 12), drags the slider (20 to 30) and focuses
            // the field (32 to 34). The checks at the end rely on this order.
            switch (i % 40)
            {
                case 0:
                    ui.Input.MovePointer(overPlay);
                    break;
                case 10:
                    ui.Input.PressPointer(overPlay);
                    break;
                case 12:
                    ui.Input.ReleasePointer();
                    break;
                case 20:
                    ui.Input.PressPointer(new Vector2(volumeRect.X + 10, volumeRect.Center.Y));
                    break;
                case > 20 and < 30:
                    // Step 21 is 420 from the slider's left edge and step 29 is 580; the drag has
                    // to end with the value at 1, as asserted below.
                    ui.Input.MovePointer(new Vector2(volumeRect.X + (i % 40 * 20), volumeRect.Center.Y));
                    break;
                case 30:
                    ui.Input.ReleasePointer();
                    // Moved only after the release, or the jump would count as one more step of
                    // the drag.
                    ui.Input.MovePointer(elsewhere);
                    break;
                case 32:
                    ui.Input.PressPointer(overName);
                    break;
                case 34:
                    ui.Input.ReleasePointer();
                    break;
            }
            // The delegate is created before the meter's Measure is called, so its own allocation
            // is not part of the measured step.
            Count(stepping, () => ui.Step());
            Count(drawing, ui.Ui.BuildDrawList);
        }

        // Two whole cycles, so each step of the script has run before anything is counted.
        for (int i = 0; i < 80; i++)
        {
            Frame(i);
        }
        // The warm-up has clicked too, so the count is taken here and only later clicks are
        // compared.
        int clicksBefore = clicks;
        stepping = new AllocationMeter();
        drawing = new AllocationMeter();
        Measure(Frame);

        // The same frames with an empty canvas: what the rest of the frame costs, so that
        // this test speaks only of the interface.
        using var empty = new UiFixture(_ => { }, width: 1280, height: 720);
        AllocationMeter? baseline = null;
        void EmptyFrame(int i)
        {
            // The pointer jumps on each frame, so the baseline also includes handling a moving
            // pointer.
            empty.Input.MovePointer(i % 2 == 0 ? overPlay : elsewhere);
            Count(baseline, () => empty.Step());
        }
        for (int i = 0; i < 80; i++)
        {
            EmptyFrame(i);
        }
        baseline = new AllocationMeter();
        Measure(EmptyFrame);

        drawing.AssertNothingAllocated();
        // At least half of the frames must have been counted, or the comparison would rest on too
        // little. An example of that comparison: at 24 bytes a frame, 200 counted frames give 4800
        // and 190 give 4560, and 4560 * 200 equals 4800 * 190.
        Assert.True(stepping.Counted >= stepping.LeftOut && baseline.Counted >= baseline.LeftOut);
        // The same bytes a frame as the empty canvas's (cross-multiplied: the counted frames differ).
        Assert.Equal(baseline.Bytes * stepping.Counted, stepping.Bytes * baseline.Counted);
        // 200 measured frames are five cycles of 40 with one click each.
        Assert.Equal(clicksBefore + 5, clicks);
        // The last frame is 279, step 39 of its cycle, which comes after the press on the field
        // and before the next click on Play.
        Assert.True(name.IsFocused);
        Assert.Equal(1f, volume.Value);
        // Guards against passing with an empty screen, which would allocate nothing either.
        Assert.True(ui.Ui.DrawList.Count > 20);
    }

    /// <summary>
    /// Goes on from 80, where the warm-up stopped. As a multiple of 40 it starts the script at step
    /// 0, so the pointer state carries over without a jump.
    /// </summary>
    private static void Measure(Action<int> frame)
    {
        for (int i = 80; i < 280; i++)
        {
            frame(i);
        }
    }

    /// <summary>
    /// Without a meter the step still runs, so warm-up and measured frames do the same work.
    /// </summary>
    private static void Count(AllocationMeter? meter, Action step)
    {
        if (meter is null)
        {
            step();
        }
        else
        {
            meter.Measure(step);
        }
    }
}
