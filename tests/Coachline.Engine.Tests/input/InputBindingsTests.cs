/*
 * Checks the player's key and button bindings: which changes are accepted, how they drive the axes
 * and how they survive being saved as text. An action has three key slots, numbered 0 to 2, and
 * one gamepad button. A key or button belongs to at most one action, a rule that both the Bind
 * methods and TryParse enforce. ScriptedInput plays the device, and what it is told to hold counts
 * from the next BeginFrame.
 */
using Coachline.Engine;

namespace Coachline.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Fact]
    public void A_key_another_action_has_is_refused_and_nothing_changes()
    {
        var bindings = new InputBindings();
        // The text form holds the complete set of bindings, so comparing it before and after shows
        // that the refused calls left no trace.
        string before = bindings.ToText();

        // D is in slot 1 of SteerRight by default. The refusal names that holder, so a caller can
        // tell the player where the key is in use.
        Assert.Equal(BindResult.Taken, bindings.BindKey(InputAction.Throttle, 2, Key.D, out var holder));
        Assert.Equal(InputAction.SteerRight, holder);
        Assert.Equal(BindResult.Taken, bindings.BindButton(InputAction.Pause, GamepadButton.South, out holder));
        Assert.Equal(InputAction.Throttle, holder);
        // Escape and F11 cannot be bound to an action at all, so the result is Reserved and no
        // holder is looked at.
        Assert.Equal(BindResult.Reserved, bindings.BindKey(InputAction.Pause, 1, Key.Escape, out _));
        Assert.Equal(BindResult.Reserved, bindings.BindKey(InputAction.Pause, 1, Key.F11, out _));
        Assert.Equal(before, bindings.ToText());

        // Freed there first, the key may go.
        bindings.ClearKey(InputAction.SteerRight, 1);
        Assert.Equal(BindResult.Bound, bindings.BindKey(InputAction.Throttle, 2, Key.D, out _));
        Assert.Equal(InputAction.Throttle, bindings.ActionOf(Key.D));
    }

    [Fact]
    public void A_key_moved_within_its_own_action_leaves_its_old_slot_so_no_key_is_bound_twice()
    {
        var bindings = new InputBindings();
        // W starts in slot 1 of the same action, so this is a move and not a conflict: slot 1 must
        // end up empty.
        Assert.Equal(BindResult.Bound, bindings.BindKey(InputAction.Throttle, 2, Key.W, out _));
        Assert.Equal(Key.None, bindings.KeyAt(InputAction.Throttle, 1));
        Assert.Equal(Key.W, bindings.KeyAt(InputAction.Throttle, 2));
        // TryParse rejects a key that is bound twice, so reading the text back confirms that the
        // move left no duplicate.
        Assert.True(InputBindings.TryParse(bindings.ToText(), out _, out string problem), problem);
    }

    [Fact]
    public void A_rebound_key_drives_the_axis_and_the_old_key_no_longer_does()
    {
        var input = new ScriptedInput();
        // Slot 0 held Up and slot 1 of SteerLeft held A. Both are overwritten, and these are the
        // keys tried further down.
        input.Bindings.BindKey(InputAction.Throttle, 0, Key.I, out _);
        input.Bindings.BindKey(InputAction.SteerLeft, 1, Key.J, out _);

        input.HoldKey(Key.I);
        input.HoldKey(Key.J);
        input.BeginFrame();
        Assert.Equal(1f, input.GetAxis(InputAxis.Throttle));
        Assert.Equal(-1f, input.GetAxis(InputAxis.Steer));
        Assert.True(InputAxis.ByKeys(input));

        input.ReleaseKey(Key.I);
        input.ReleaseKey(Key.J);
        input.HoldKey(Key.Up);
        input.HoldKey(Key.A);
        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis(InputAxis.Throttle));
        Assert.Equal(0f, input.GetAxis(InputAxis.Steer));
        // ByKeys looks at bound keys, so holding the two former ones does not count as steering or
        // driving by keyboard.
        Assert.False(InputAxis.ByKeys(input));

        input.ReleaseKey(Key.Up);
        input.ReleaseKey(Key.A);
        input.GamepadAvailable = true;
        input.Bindings.BindButton(InputAction.Brake, GamepadButton.RightShoulder, out _);
        input.HoldButton(GamepadButton.RightShoulder);
        // West was the default brake button and stays held to the end. Once the shoulder button is
        // let go the brake reads 0, which shows that West no longer works.
        input.HoldButton(GamepadButton.West);
        input.BeginFrame();
        Assert.Equal(1f, input.GetAxis(InputAxis.Brake));
        input.ReleaseButton(GamepadButton.RightShoulder);
        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis(InputAxis.Brake));
    }

    [Fact]
    public void The_text_reads_back_to_the_same_bindings_and_reset_brings_the_defaults_back()
    {
        var bindings = new InputBindings();
        Assert.True(bindings.IsDefault);
        // Three kinds of change are made so that the text has to carry each: a key in an empty
        // slot, a button taken away and a button given out.
        bindings.BindKey(InputAction.Pause, 2, Key.F2, out _);
        bindings.ClearButton(InputAction.Throttle);
        bindings.BindButton(InputAction.BackToRoad, GamepadButton.North, out _);
        Assert.True(InputBindings.TryParse(bindings.ToText(), out var read, out string problem), problem);
        Assert.Equal(bindings.ToText(), read!.ToText());
        Assert.False(read.IsDefault);
        // Resets the parsed copy, so bindings that came from text must find their way back to the
        // defaults too.
        read.ResetToDefaults();
        Assert.True(read.IsDefault);
    }

    /// <summary>
    /// An entry reads Action=key,key,key,button with - for an empty slot, and semicolons separate
    /// entries. The long rows are complete but for one fault, so the message has to name that
    /// fault. The key "7" must fail although enum parsing in .NET accepts numbers, and Escape must
    /// fail although it is a real key, being reserved.
    /// </summary>
    [Theory]
    [InlineData("", "names no action")]
    [InlineData("garbage", "names no action")]
    [InlineData("Throttle=Up,W,-,South", "Brake is missing")]
    [InlineData("Throttle=Up,W,-,South;Throttle=Up,W,-,South", "given twice")]
    [InlineData("Throttle=Up,W,-;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "fields")]
    [InlineData("Throttle=Up,Banana,-,South;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "no key")]
    [InlineData("Throttle=Up,7,-,South;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "no key")]
    [InlineData("Throttle=Up,Escape,-,South;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "no key")]
    [InlineData("Throttle=Up,W,-,South;Brake=Down,W,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "W is bound twice")]
    [InlineData("Throttle=Up,W,-,South;Brake=Down,S,Space,South;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "bound twice")]
    [InlineData("Throttle=Up,W,-,Wheel;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-", "no gamepad button")]
    [InlineData("Throttle=Up,W,-,South;Brake=Down,S,Space,West;SteerLeft=Left,A,-,DpadLeft;SteerRight=Right,D,-,DpadRight;BackToRoad=R,-,-,-;Pause=P,-,-,-;Honk=H,-,-,-", "names no action")]
    public void A_damaged_text_is_refused_with_what_is_wrong(string text, string problem)
    {
        Assert.False(InputBindings.TryParse(text, out var read, out string said));
        // A refusal yields no half-read bindings, so a caller cannot use them by mistake.
        Assert.Null(read);
        Assert.Contains(problem, said);
    }
}
