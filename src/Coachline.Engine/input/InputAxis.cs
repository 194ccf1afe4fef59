namespace Coachline.Engine;

/// <summary>
/// The names of the driving axes that <see cref="IInput.GetAxis"/> knows, and how the
/// keyboard and a gamepad feed them: the keys and buttons bound to each
/// <see cref="InputAction"/> (arrows or WASD steer and drive, Down/S or Space brake until the
/// player binds others), the left stick steers, the right trigger drives, the left trigger
/// brakes.
/// </summary>
public static class InputAxis
{
    public const string Steer = "Steer";

    public const string Throttle = "Throttle";

    public const string Brake = "Brake";

    /// <summary>The bindings <paramref name="input"/> reads through: its own, else the running game's, else the default keys.</summary>
    public static InputBindings BindingsOf(IInput input) => (input as IMappedInput)?.Bindings ?? GameHost.Current?.Bindings ?? new InputBindings();

    /// <summary>True when a driving key is held and no stick or trigger is pushed: the driving comes from keys.</summary>
    public static bool ByKeys(IInput input)
    {
        var bindings = BindingsOf(input);
        bool key = bindings.KeyHeld(input, InputAction.Throttle) || bindings.KeyHeld(input, InputAction.Brake)
            || bindings.KeyHeld(input, InputAction.SteerLeft) || bindings.KeyHeld(input, InputAction.SteerRight);
        if (!key || !input.GamepadAvailable)
        {
            return key;
        }
        return MathF.Abs(input.GetGamepadAxis(GamepadAxis.LeftX)) < 0.1f
            && input.GetGamepadAxis(GamepadAxis.LeftTrigger) < 0.1f
            && input.GetGamepadAxis(GamepadAxis.RightTrigger) < 0.1f;
    }

    /// <summary>Reads a named axis from held keys and a gamepad, as both inputs do.</summary>
    public static float Read(IInput input, string name)
    {
        var bindings = BindingsOf(input);
        switch (name)
        {
            case Steer:
                {
                    float keys = (bindings.KeyHeld(input, InputAction.SteerRight) ? 1f : 0f)
                        - (bindings.KeyHeld(input, InputAction.SteerLeft) ? 1f : 0f);
                    float pad = input.GamepadAvailable ? input.GetGamepadAxis(GamepadAxis.LeftX) : 0f;
                    if (ButtonHeld(input, bindings, InputAction.SteerLeft))
                    {
                        pad = -1f;
                    }
                    if (ButtonHeld(input, bindings, InputAction.SteerRight))
                    {
                        pad = 1f;
                    }
                    return Math.Clamp(MathF.Abs(keys) >= MathF.Abs(pad) ? keys : pad, -1f, 1f);
                }
            case Throttle:
                {
                    float keys = bindings.KeyHeld(input, InputAction.Throttle) ? 1f : 0f;
                    float pad = input.GamepadAvailable ? input.GetGamepadAxis(GamepadAxis.RightTrigger) : 0f;
                    if (ButtonHeld(input, bindings, InputAction.Throttle))
                    {
                        pad = 1f;
                    }
                    return Math.Clamp(MathF.Max(keys, pad), 0f, 1f);
                }
            case Brake:
                {
                    float keys = bindings.KeyHeld(input, InputAction.Brake) ? 1f : 0f;
                    float pad = input.GamepadAvailable ? input.GetGamepadAxis(GamepadAxis.LeftTrigger) : 0f;
                    if (ButtonHeld(input, bindings, InputAction.Brake))
                    {
                        pad = 1f;
                    }
                    return Math.Clamp(MathF.Max(keys, pad), 0f, 1f);
                }
            default:
                return 0f;
        }
    }

    private static bool ButtonHeld(IInput input, InputBindings bindings, InputAction action) =>
        input.GamepadAvailable && bindings.ButtonOf(action) is { } button && input.GamepadButtonHeld(button);
}
