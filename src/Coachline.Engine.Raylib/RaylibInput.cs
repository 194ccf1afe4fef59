using System.Numerics;
using System.Text;
using Rl = Raylib_cs.Raylib;
using RlButton = Raylib_cs.GamepadButton;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Coachline.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, touch and first gamepad once at the start of each
/// frame. Pressed and released are worked out here from one reading to the next, so the
/// answer holds for the whole frame however often the game asks.
/// </summary>
public sealed class RaylibInput : IInput
{
    /// <summary>Stick travel ignored around the centre, so a worn stick does not creep the bus forward.</summary>
    public const float StickDeadZone = 0.12f;

    private static readonly RlKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, int> KeyByCode = BuildKeyCodes();
    private static readonly RlButton[] ButtonMap = BuildButtonMap();
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _previousButtons = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly StringBuilder _typed = new();
    private bool _previousPointerHeld;
    private bool _hasReading;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleased { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    /// <summary>Read from the desktop only when asked: it can be slow and is rarely wanted.</summary>
    public string ClipboardText
    {
        get
        {
            // An empty clipboard is no fault, but GLFW reports it as one.
            var mode = RaylibTraceLog.Mode;
            RaylibTraceLog.Mode = TraceMode.Quiet;
            try
            {
                return Rl.GetClipboardText_() ?? "";
            }
            finally
            {
                RaylibTraceLog.Mode = mode;
            }
        }
    }

    public bool GamepadAvailable { get; private set; }

    public void BeginFrame()
    {
        ReadPointer();
        ScrollDelta = Rl.GetMouseWheelMove();

        Array.Copy(_keys, _previousKeys, KeyCount);
        for (int i = 1; i < KeyCount; i++)
        {
            _keys[i] = Rl.IsKeyDown(KeyMap[i]);
        }
        // A key pressed and let go again since the last frame (a quick tap, an automated
        // press) is up by now, but raylib queued the press: count it as held for this frame,
        // so it is pressed now and released in the next.
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            if (KeyByCode.TryGetValue(code, out int index))
            {
                _keys[index] = true;
            }
        }

        _typed.Clear();
        Span<char> chars = stackalloc char[2];
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (Rune.TryCreate(c, out var rune) && !Rune.IsControl(rune))
            {
                int written = rune.EncodeToUtf16(chars);
                _typed.Append(chars[..written]);
            }
        }
        TypedText = _typed.Length == 0 ? "" : _typed.ToString();

        ReadGamepad();
    }

    private void ReadPointer()
    {
        bool mouseHeld = Rl.IsMouseButtonDown(RlMouse.Left);
        var position = Rl.GetMousePosition();
        bool touching = Rl.GetTouchPointCount() > 0;
        if (touching && !mouseHeld)
        {
            position = Rl.GetTouchPosition(0);
        }
        bool held = mouseHeld || touching;
        PointerDelta = _hasReading ? position - PointerPosition : Vector2.Zero;
        PointerPosition = position;
        PointerHeld = held;
        PointerPressed = held && !_previousPointerHeld;
        PointerReleased = !held && _previousPointerHeld;
        _previousPointerHeld = held;
        _hasReading = true;
    }

    private void ReadGamepad()
    {
        Array.Copy(_buttons, _previousButtons, ButtonCount);
        GamepadAvailable = Rl.IsGamepadAvailable(0);
        if (!GamepadAvailable)
        {
            Array.Clear(_buttons);
            Array.Clear(_axes);
            return;
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            _buttons[i] = Rl.IsGamepadButtonDown(0, ButtonMap[i]);
        }
        for (int i = 0; i < AxisCount; i++)
        {
            var axis = (GamepadAxis)i;
            float value = Rl.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)i);
            _axes[i] = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger
                // raylib reports a released trigger as -1 and a full pull as 1.
                ? Math.Clamp((value + 1f) * 0.5f, 0f, 1f)
                : DeadZone(value);
        }
    }

    private static float DeadZone(float value)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude < StickDeadZone)
        {
            return 0f;
        }
        return MathF.Sign(value) * Math.Clamp((magnitude - StickDeadZone) / (1f - StickDeadZone), 0f, 1f);
    }

    public bool KeyPressed(Key key) => InRange(key) && _keys[(int)key] && !_previousKeys[(int)key];

    public bool KeyHeld(Key key) => InRange(key) && _keys[(int)key];

    public bool KeyReleased(Key key) => InRange(key) && !_keys[(int)key] && _previousKeys[(int)key];

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)AxisCount ? _axes[(int)axis] : 0f;

    public bool GamepadButtonHeld(GamepadButton button) => (uint)button < (uint)ButtonCount && _buttons[(int)button];

    public bool GamepadButtonPressed(GamepadButton button) =>
        (uint)button < (uint)ButtonCount && _buttons[(int)button] && !_previousButtons[(int)button];

    public float GetAxis(string name) => InputAxis.Read(this, name);

    private static bool InRange(Key key) => key > Key.None && (int)key < KeyCount;

    internal static RlKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => RlKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => RlKey.Zero + (key - Key.D0),
        >= Key.F1 and <= Key.F12 => RlKey.F1 + (key - Key.F1),
        Key.Space => RlKey.Space,
        Key.Enter => RlKey.Enter,
        Key.Escape => RlKey.Escape,
        Key.Backspace => RlKey.Backspace,
        Key.Delete => RlKey.Delete,
        Key.Tab => RlKey.Tab,
        Key.Left => RlKey.Left,
        Key.Right => RlKey.Right,
        Key.Up => RlKey.Up,
        Key.Down => RlKey.Down,
        Key.Home => RlKey.Home,
        Key.End => RlKey.End,
        Key.PageUp => RlKey.PageUp,
        Key.PageDown => RlKey.PageDown,
        Key.LeftShift => RlKey.LeftShift,
        Key.RightShift => RlKey.RightShift,
        Key.LeftControl => RlKey.LeftControl,
        Key.RightControl => RlKey.RightControl,
        Key.LeftAlt => RlKey.LeftAlt,
        Key.RightAlt => RlKey.RightAlt,
        _ => RlKey.Null,
    };

    private static RlKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new RlKey[keys.Length];
        foreach (var key in keys)
        {
            map[(int)key] = ToRaylib(key);
        }
        return map;
    }

    private static Dictionary<int, int> BuildKeyCodes()
    {
        var codes = new Dictionary<int, int>();
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != RlKey.Null)
            {
                codes[(int)KeyMap[i]] = i;
            }
        }
        return codes;
    }

    // Buttons by position, as on most pads: South is the bottom face button (A on Xbox, cross on PlayStation).
    private static RlButton[] BuildButtonMap()
    {
        var buttons = Enum.GetValues<GamepadButton>();
        var map = new RlButton[buttons.Length];
        foreach (var button in buttons)
        {
            map[(int)button] = button switch
            {
                GamepadButton.South => RlButton.RightFaceDown,
                GamepadButton.East => RlButton.RightFaceRight,
                GamepadButton.West => RlButton.RightFaceLeft,
                GamepadButton.North => RlButton.RightFaceUp,
                GamepadButton.LeftShoulder => RlButton.LeftTrigger1,
                GamepadButton.RightShoulder => RlButton.RightTrigger1,
                GamepadButton.Select => RlButton.MiddleLeft,
                GamepadButton.Start => RlButton.MiddleRight,
                GamepadButton.DpadUp => RlButton.LeftFaceUp,
                GamepadButton.DpadDown => RlButton.LeftFaceDown,
                GamepadButton.DpadLeft => RlButton.LeftFaceLeft,
                GamepadButton.DpadRight => RlButton.LeftFaceRight,
                _ => RlButton.Unknown,
            };
        }
        return map;
    }
}
