/*
 * Checks how a slider turns pointer positions and values set from code into its own value, its
 * change notifications and the geometry of its fill and handle. Each test builds one slider in a
 * UiFixture, acts on it through the pointer or its properties, and reads the result back. A
 * pointer move is followed by Step, so that a frame handles it before the release.
 */
using System.Numerics;

namespace Coachline.Engine.Tests;

public class UiSliderTests
{
    // The slider is 600 x 40 units at the centre of a 1920 x 1080 screen: x from 660 to 1260.
    private const float Left = 660f;
    private const float Width = 600f;

    /// <summary>
    /// The last two cases put the pointer at x = 1560 and x = 360, beyond the slider's ends: the
    /// drag keeps hold there and the value stops at 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void Dragging_moves_the_value_along_the_slider_and_clamps_it(float along, float expected)
    {
        Slider slider = null!;
        var values = new List<float>();
        using var ui = new UiFixture(canvas =>
        {
            slider = UiObjects.Slider(canvas, "Volume", value: 0.5f);
            slider.OnValueChanged.AddListener(values.Add);
        });
        float y = ui.CenterOf(slider.SceneObject).Y;

        ui.Press(new Vector2(Left + (Width * 0.4f), y));
        Assert.Equal(0.4f, slider.Value, 4);
        ui.Input.MovePointer(new Vector2(Left + (Width * along), y));
        ui.Step();
        ui.Release();

        Assert.Equal(expected, slider.Value, 4);
        // Two notifications, one for the press and one for the move; the release adds none.
        // Rounding removes the float error of values derived from positions.
        Assert.Equal([0.4f, expected], values.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Whole_numbers_round_the_dragged_value_in_the_range()
    {
        Slider slider = null!;
        using var ui = new UiFixture(canvas =>
        {
            slider = UiObjects.Slider(canvas, "Seats", min: 10f, max: 20f, value: 10f);
            slider.WholeNumbers = true;
        });

        // 0.33 of the way from 10 to 20 is 13.3, which rounds to 13.
        ui.Press(new Vector2(Left + (Width * 0.33f), ui.CenterOf(slider.SceneObject).Y));
        ui.Release();

        Assert.Equal(13f, slider.Value);
    }

    [Fact]
    public void Code_that_sets_the_value_notifies_only_on_a_change_and_the_silent_setter_never()
    {
        Slider slider = null!;
        var values = new List<float>();
        using var ui = new UiFixture(canvas =>
        {
            slider = UiObjects.Slider(canvas, "Volume", value: 1f);
            slider.OnValueChanged.AddListener(values.Add);
        });

        slider.Value = 1f;
        // Clamped to the maximum of 1, which the slider already holds, so nothing is notified.
        slider.Value = 3f;
        slider.Value = 0.3f;
        slider.SetValueWithoutNotify(0.6f);
        // Lowering the maximum pulls the silently set 0.6 down to 0.5, and that change is
        // notified.
        slider.MaxValue = 0.5f;

        Assert.Equal([0.3f, 0.5f], values);
        Assert.Equal(0.5f, slider.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void The_fill_reaches_the_handle_at_the_value(float value)
    {
        Slider slider = null!;
        using var ui = new UiFixture(canvas => slider = UiObjects.Slider(canvas, "Volume", value: value));

        var fill = slider.FillRect!.ScreenRect;
        var handle = slider.HandleRect!.ScreenRect;

        Assert.Equal(Left, fill.X, 3);
        Assert.Equal(Width * value, fill.Width, 3);
        Assert.Equal(Left + (Width * value), handle.Center.X, 3);
        Assert.Equal(ui.CenterOf(slider.SceneObject).Y, handle.Center.Y, 3);
    }

    [Fact]
    public void A_vertical_slider_grows_upwards_from_the_bottom()
    {
        Slider slider = null!;
        using var ui = new UiFixture(canvas =>
        {
            slider = UiObjects.Slider(canvas, "Throttle", size: new Vector2(40, 400));
            slider.Direction = SliderDirection.BottomToTop;
        });
        var rect = ui.Ui.ScreenRectOf(slider.SceneObject);

        // Y grows downwards, so this is 100 units up a slider 400 high: 0.25, where the fill's top
        // edge must be.
        ui.Press(new Vector2(rect.Center.X, rect.Bottom - 100));
        ui.Release();

        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(rect.Bottom - 100, slider.FillRect!.ScreenRect.Y, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        Slider slider = null!;
        using var ui = new UiFixture(canvas =>
        {
            slider = UiObjects.Slider(canvas, "Volume", value: 0.5f);
            slider.Interactable = false;
        });

        // A slider that took this press would drop to about 0.017.
        ui.Press(new Vector2(Left + 10, ui.CenterOf(slider.SceneObject).Y));
        ui.Release();

        Assert.Equal(0.5f, slider.Value);
    }
}
