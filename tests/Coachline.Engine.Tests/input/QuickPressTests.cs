/*
 * Checks that a press shorter than a frame is not lost. Input events arrive between frames, and
 * BeginFrame turns them into the pressed, held and released state that the game reads. A press and
 * release that both fall before one BeginFrame are therefore spread over two frames. The last test
 * takes the same quick press through the UI to a button's click.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Engine.Tests.Input;

public sealed class QuickPressTests
{
    public enum Held
    {
        Key,
        Pointer,
        GamepadButton,
    }

    [Theory]
    [InlineData(Held.Key)]
    [InlineData(Held.Pointer)]
    [InlineData(Held.GamepadButton)]
    public void A_press_and_release_between_two_frames_is_pressed_in_one_and_released_in_the_next(Held what)
    {
        var input = new ScriptedInput();
        // Starts from a frame without input, so the press below is a change from a known state.
        input.BeginFrame();

        switch (what)
        {
            case Held.Key:
                input.HoldKey(Key.F11);
                input.ReleaseKey(Key.F11);
                break;
            case Held.Pointer:
                input.PressPointer(new Vector2(10, 10));
                input.ReleasePointer();
                break;
            default:
                input.HoldButton(GamepadButton.Start);
                input.ReleaseButton(GamepadButton.Start);
                break;
        }

        input.BeginFrame();
        // Held is true as well although the key is already up: code that polls the held state
        // would otherwise miss the press.
        Assert.Equal((true, true, false), Read(input, what));
        input.BeginFrame();
        // Pads report no release of their own.
        Assert.Equal((false, false, what != Held.GamepadButton), Read(input, what));
        input.BeginFrame();
        Assert.Equal((false, false, false), Read(input, what));
    }

    [Fact]
    public void A_held_key_is_pressed_once_then_held_until_let_go()
    {
        var input = new ScriptedInput();
        input.HoldKey(Key.W);
        input.BeginFrame();
        // Unlike the quick press, the key is still down at the next frame, so pressed drops while
        // held stays.
        Assert.Equal((true, true, false), Read(input, Held.Key, Key.W));
        input.BeginFrame();
        Assert.Equal((false, true, false), Read(input, Held.Key, Key.W));
        input.ReleaseKey(Key.W);
        input.BeginFrame();
        Assert.Equal((false, false, true), Read(input, Held.Key, Key.W));
    }

    [Fact]
    public void A_click_pressed_and_released_between_frames_still_clicks_the_button()
    {
        Button button = null!;
        int clicked = 0;
        using var ui = new UiFixture(canvas =>
        {
            button = UiObjects.Button(canvas, "Play", "Play");
            button.OnClick.AddListener(() => clicked++);
        });
        // The button's centre is known once the fixture has built the canvas, so the position is
        // read after that and not in the callback.
        var on = ui.CenterOf(button.SceneObject);

        ui.Input.PressPointer(on);
        ui.Input.ReleasePointer();
        // Two frames are needed: the press lands in the first and the release, which completes the
        // click, in the second.
        ui.Step(2);

        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// Reads the three states as one tuple, so a test compares a whole frame at once. The key
    /// matters for Held.Key alone, and a gamepad button gives a constant false for released.
    /// </summary>
    private static (bool Pressed, bool Held, bool Released) Read(ScriptedInput input, Held what, Key key = Key.F11) => what switch
    {
        Held.Key => (input.KeyPressed(key), input.KeyHeld(key), input.KeyReleased(key)),
        Held.Pointer => (input.PointerPressed, input.PointerHeld, input.PointerReleased),
        _ => (input.GamepadButtonPressed(GamepadButton.Start), input.GamepadButtonHeld(GamepadButton.Start), false),
    };
}
