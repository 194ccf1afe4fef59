using Coachline.Engine;

namespace Coachline.Game.Menu;

/// <summary>
/// How the game names its actions, keys and gamepad buttons to the player, and the rows of
/// the README's control table that come from the default bindings (a test holds the README
/// to them, so the page and the game never disagree).
/// </summary>
public static class ControlNames
{
    public static string Of(InputAction action) => action switch
    {
        InputAction.Throttle => "Drive",
        InputAction.Brake => "Brake, reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.BackToRoad => "Back to the road",
        InputAction.Pause => "Pause",
        _ => action.ToString(),
    };

    public static string Of(Key key) => key switch
    {
        Key.None => "—",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    /// <summary>Buttons by the names on the most common pad (A at the bottom, as raylib's layout is read).</summary>
    public static string Of(GamepadButton? button) => button switch
    {
        null => "—",
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "d-pad up",
        GamepadButton.DpadDown => "d-pad down",
        GamepadButton.DpadLeft => "d-pad left",
        GamepadButton.DpadRight => "d-pad right",
        _ => button.ToString()!,
    };

    /// <summary>The default keys of <paramref name="action"/> as a player reads them: "Down, S or Space".</summary>
    public static string DefaultKeys(InputAction action)
    {
        var keys = InputBindings.DefaultKeys(action).Where(k => k != Key.None).Select(Of).ToList();
        return keys.Count switch
        {
            0 => "",
            1 => keys[0],
            _ => string.Join(", ", keys.Take(keys.Count - 1)) + " or " + keys[^1],
        };
    }

    /// <summary>The control table's rows for the bindable actions, as the README carries them.</summary>
    public static IReadOnlyList<string> ReadmeRows()
    {
        string Pad(InputAction action) => InputBindings.DefaultButton(action) is { } b ? " or " + Of(b) : "";
        var rows = new List<string>
        {
            $"| drive | {DefaultKeys(InputAction.Throttle)}, gamepad right trigger{Pad(InputAction.Throttle)}, or the GO pedal |",
            $"| brake, reverse | {DefaultKeys(InputAction.Brake)}, gamepad left trigger{Pad(InputAction.Brake)}, or the STOP pedal; hold it at a standstill to reverse, then the throttle drives forward again |",
            $"| steer | {DefaultKeys(InputAction.SteerLeft)} to the left, {DefaultKeys(InputAction.SteerRight)} to the right, gamepad left stick or {Of(InputBindings.DefaultButton(InputAction.SteerLeft))} and {Of(InputBindings.DefaultButton(InputAction.SteerRight))}, or the on-screen controls |",
            $"| back to the road | {DefaultKeys(InputAction.BackToRoad)}, or the Back to the road button: the bus is set on the nearest lane of its route |",
            $"| pause | Escape or {DefaultKeys(InputAction.Pause)}, or the pause button |",
        };
        return rows;
    }

    /// <summary>What one slot of the "press a key" rows shows.</summary>
    public static string SlotLabel(InputBindings bindings, InputAction action, int slot) =>
        slot < InputBindings.KeySlots ? Of(bindings.KeyAt(action, slot)) : Of(bindings.ButtonOf(action));
}
