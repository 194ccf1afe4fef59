namespace Coachline.Engine;

/// <summary>
/// The names of the driving axes that <see cref="IInput.GetAxis"/> knows, and how the
/// keyboard and a gamepad feed them: arrows or WASD steer and drive, Down/S or Space
/// brakes; the left stick steers, the right trigger drives, the left trigger brakes.
/// </summary>
public static class InputAxis
{
    public const string Steer = "Steer";

    public const string Throttle = "Throttle";

    public const string Brake = "Brake";

    /// <summary>True when a driving key is held and no stick or trigger is pushed: the driving comes from keys.</summary>
    public static bool ByKeys(IInput input)
    {
        bool key = input.KeyHeld(Key.Up) || input.KeyHeld(Key.W) || input.KeyHeld(Key.Down) || input.KeyHeld(Key.S)
            || input.KeyHeld(Key.Space) || input.KeyHeld(Key.Left) || input.KeyHeld(Key.A) || input.KeyHeld(Key.Right) || input.KeyHeld(Key.D);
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
        switch (name)
        {
            case Steer:
                {
                    float keys = (input.KeyHeld(Key.Right) || input.KeyHeld(Key.D) ? 1f : 0f)
                        - (input.KeyHeld(Key.Left) || input.KeyHeld(Key.A) ? 1f : 0f);
                    float pad = input.GamepadAvailable ? input.GetGamepadAxis(GamepadAxis.LeftX) : 0f;
                    if (input.GamepadAvailable && input.GamepadButtonHeld(GamepadButton.DpadLeft))
                    {
                        pad = -1f;
                    }
                    if (input.GamepadAvailable && input.GamepadButtonHeld(GamepadButton.DpadRight))
                    {
                        pad = 1f;
                    }
                    return Math.Clamp(MathF.Abs(keys) >= MathF.Abs(pad) ? keys : pad, -1f, 1f);
                }
            case Throttle:
                {
                    float keys = input.KeyHeld(Key.Up) || input.KeyHeld(Key.W) ? 1f : 0f;
                    float pad = input.GamepadAvailable ? input.GetGamepadAxis(GamepadAxis.RightTrigger) : 0f;
                    if (input.GamepadAvailable && input.GamepadButtonHeld(GamepadButton.South))
                    {
                        pad = 1f;
                    }
                    return Math.Clamp(MathF.Max(keys, pad), 0f, 1f);
                }
            case Brake:
                {
                    float keys = input.KeyHeld(Key.Down) || input.KeyHeld(Key.S) || input.KeyHeld(Key.Space) ? 1f : 0f;
                    float pad = input.GamepadAvailable ? input.GetGamepadAxis(GamepadAxis.LeftTrigger) : 0f;
                    if (input.GamepadAvailable && input.GamepadButtonHeld(GamepadButton.West))
                    {
                        pad = 1f;
                    }
                    return Math.Clamp(MathF.Max(keys, pad), 0f, 1f);
                }
            default:
                return 0f;
        }
    }
}
