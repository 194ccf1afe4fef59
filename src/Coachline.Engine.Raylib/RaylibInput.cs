using System.Numerics;
using System.Runtime.InteropServices;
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
public sealed class RaylibInput : IInput, IMappedInput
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
    private readonly Func<Func<string>, string> _onWindowThread;
    private RawClickWatch? _clicks;

    /// <param name="onWindowThread">
    /// Works a question out on the window's thread: the clipboard may only be read there, and
    /// the game's frame may run elsewhere.
    /// </param>
    public RaylibInput(Func<Func<string>, string> onWindowThread) => _onWindowThread = onWindowThread;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleased { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    /// <summary>Read from the desktop only when asked: it can be slow and is rarely wanted.</summary>
    public string ClipboardText => _onWindowThread(ReadClipboard);

    private static string ReadClipboard()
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

    public bool GamepadAvailable { get; private set; }

    public InputBindings Bindings { get; } = new();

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
        // A click pressed and let go since the last frame (a touchpad tap, an automated click)
        // left no trace in raylib's button state; the X server told us of the press.
        if (_clicks is not null && _clicks.TakePresses() > 0 && !held && Rl.IsWindowFocused()
            && position.X >= 0 && position.Y >= 0 && position.X < Rl.GetScreenWidth() && position.Y < Rl.GetScreenHeight())
        {
            held = true;
        }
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

    /// <summary>
    /// Starts counting raw clicks; called by the window once it is open, so the game's own X
    /// connection is made after raylib's, as it always was.
    /// </summary>
    internal void WatchClicks() => _clicks ??= RawClickWatch.TryOpen();

    /// <summary>
    /// Counts presses of the primary mouse button from the X server's raw input events, on
    /// a connection of our own, so a press and release between two frames is not lost. Not
    /// there (no X11, no XInput 2): the window works as before, with raylib's state alone.
    /// </summary>
    private sealed class RawClickWatch
    {
        private const int GenericEvent = 35;
        private const int RawButtonPress = 15;
        private const int AllMasterDevices = 1;

        private readonly IntPtr _display;
        private readonly int _opcode;
        private readonly IntPtr _event = Marshal.AllocHGlobal(256);

        private RawClickWatch(IntPtr display, int opcode)
        {
            _display = display;
            _opcode = opcode;
        }

        public static RawClickWatch? TryOpen()
        {
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }
            try
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero)
                {
                    return null;
                }
                int major = 2;
                int minor = 0;
                if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                    || XIQueryVersion(display, ref major, ref minor) != 0)
                {
                    XCloseDisplay(display);
                    return null;
                }
                var bits = Marshal.AllocHGlobal(4);
                Marshal.WriteInt32(bits, 1 << RawButtonPress);
                var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                Marshal.FreeHGlobal(bits);
                XFlush(display);
                return new RawClickWatch(display, opcode);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        /// <summary>Presses of the primary button since the last call.</summary>
        public int TakePresses()
        {
            int presses = 0;
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, _event);
                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
                if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode)
                {
                    continue;
                }
                if (XGetEventData(_display, _event) == 0)
                {
                    continue;
                }
                if (Marshal.ReadInt32(_event, 36) == RawButtonPress)
                {
                    var data = Marshal.ReadIntPtr(_event, 48);
                    // XIRawEvent: detail (the button) at 56.
                    if (data != IntPtr.Zero && Marshal.ReadInt32(data, 56) == 1)
                    {
                        presses++;
                    }
                }
                XFreeEventData(_display, _event);
            }
            return presses;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct EventMask
        {
            public int DeviceId;
            public int MaskLength;
            public IntPtr Mask;
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern IntPtr XDefaultRootWindow(IntPtr display);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
        private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

        [DllImport("libX11.so.6")]
        private static extern int XPending(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XNextEvent(IntPtr display, IntPtr xevent);

        [DllImport("libX11.so.6")]
        private static extern int XGetEventData(IntPtr display, IntPtr cookie);

        [DllImport("libX11.so.6")]
        private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libXi.so.6")]
        private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

        [DllImport("libXi.so.6")]
        private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
    }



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
