using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// The player's hands for one frame: read once at the start of the frame, the same all
/// through it. Positions are in screen pixels, origin at the top left.
/// </summary>
public interface IInput
{
    /// <summary>Takes a new reading; the host calls it first thing in every frame.</summary>
    void BeginFrame();

    Vector2 PointerPosition { get; }

    Vector2 PointerDelta { get; }

    /// <summary>The primary pointer (left mouse button, first touch) went down this frame.</summary>
    bool PointerPressed { get; }

    bool PointerHeld { get; }

    bool PointerReleased { get; }

    float ScrollDelta { get; }

    bool KeyPressed(Key key);

    bool KeyHeld(Key key);

    bool KeyReleased(Key key);

    /// <summary>Characters typed this frame, in order; empty most frames.</summary>
    string TypedText { get; }

    /// <summary>The desktop clipboard's text, or "" when it holds none.</summary>
    string ClipboardText { get; }

    bool GamepadAvailable { get; }

    float GetGamepadAxis(GamepadAxis axis);

    bool GamepadButtonHeld(GamepadButton button);

    bool GamepadButtonPressed(GamepadButton button);

    /// <summary>
    /// A named driving axis (<see cref="InputAxis"/>): "Steer" from -1 (left) to 1 (right),
    /// "Throttle" and "Brake" from 0 to 1. Keyboard and gamepad together; the strongest
    /// wins. An unknown name reads 0.
    /// </summary>
    float GetAxis(string name);
}
