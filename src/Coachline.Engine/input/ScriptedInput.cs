using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Input set by a test or a scenario script. Changes made between frames show at the next
/// <see cref="BeginFrame"/>, exactly as a real reading would: a press is seen as pressed
/// for one frame, then held until released. A press released again before the next frame
/// still counts: it is seen pressed (and held) for that one frame and released in the next.
/// </summary>
public sealed class ScriptedInput : IInput, IMappedInput
{
    private readonly HashSet<Key> _nextKeys = [];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _previousKeys = [];
    private readonly HashSet<Key> _tappedKeys = [];
    private readonly HashSet<GamepadButton> _tappedButtons = [];
    private bool _pointerTapped;
    private readonly HashSet<GamepadButton> _nextButtons = [];
    private readonly HashSet<GamepadButton> _buttons = [];
    private readonly HashSet<GamepadButton> _previousButtons = [];
    private readonly Dictionary<GamepadAxis, float> _axes = [];
    private readonly Dictionary<string, float> _namedAxes = [];
    private readonly System.Text.StringBuilder _nextTyped = new();
    private Vector2 _nextPointer;
    private bool _nextPointerHeld;
    private bool _previousPointerHeld;
    private float _nextScroll;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerReleased { get; private set; }

    public float ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = "";

    public string ClipboardText { get; set; } = "";

    public bool GamepadAvailable { get; set; }

    public InputBindings Bindings { get; } = new();

    public void BeginFrame()
    {
        PointerDelta = _nextPointer - PointerPosition;
        PointerPosition = _nextPointer;
        _previousPointerHeld = PointerHeld;
        PointerHeld = _nextPointerHeld || _pointerTapped;
        _pointerTapped = false;
        PointerPressed = PointerHeld && !_previousPointerHeld;
        PointerReleased = !PointerHeld && _previousPointerHeld;
        ScrollDelta = _nextScroll;
        _nextScroll = 0f;

        _previousKeys.Clear();
        AddAll(_keys, _previousKeys);
        _keys.Clear();
        AddAll(_nextKeys, _keys);
        AddAll(_tappedKeys, _keys);
        _tappedKeys.Clear();
        _previousButtons.Clear();
        AddAll(_buttons, _previousButtons);
        _buttons.Clear();
        AddAll(_nextButtons, _buttons);
        AddAll(_tappedButtons, _buttons);
        _tappedButtons.Clear();

        TypedText = _nextTyped.Length == 0 ? "" : _nextTyped.ToString();
        _nextTyped.Clear();
    }

    // UnionWith would box the set's enumerator every frame; this does not.
    private static void AddAll<T>(HashSet<T> from, HashSet<T> into)
    {
        foreach (var item in from)
        {
            into.Add(item);
        }
    }

    public void MovePointer(Vector2 position) => _nextPointer = position;

    public void PressPointer(Vector2 position)
    {
        _nextPointer = position;
        _nextPointerHeld = true;
        _pointerTapped = true;
    }

    public void ReleasePointer() => _nextPointerHeld = false;

    public void Scroll(float amount) => _nextScroll += amount;

    public void HoldKey(Key key)
    {
        _nextKeys.Add(key);
        _tappedKeys.Add(key);
    }

    public void ReleaseKey(Key key) => _nextKeys.Remove(key);

    public void Type(string text) => _nextTyped.Append(text);

    public void HoldButton(GamepadButton button)
    {
        _nextButtons.Add(button);
        _tappedButtons.Add(button);
    }

    public void ReleaseButton(GamepadButton button) => _nextButtons.Remove(button);

    public void SetAxis(GamepadAxis axis, float value) => _axes[axis] = Math.Clamp(value, -1f, 1f);

    public bool KeyPressed(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool KeyHeld(Key key) => _keys.Contains(key);

    public bool KeyReleased(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    public float GetGamepadAxis(GamepadAxis axis) => _axes.GetValueOrDefault(axis);

    /// <summary>
    /// Holds a named driving axis at <paramref name="value"/> until cleared; it counts with
    /// the held keys, the strongest winning. NaN clears it.
    /// </summary>
    public void SetAxis(string name, float value)
    {
        if (float.IsNaN(value))
        {
            _namedAxes.Remove(name);
            return;
        }
        _namedAxes[name] = name == InputAxis.Steer ? Math.Clamp(value, -1f, 1f) : Math.Clamp(value, 0f, 1f);
    }

    public void ClearAxes() => _namedAxes.Clear();

    public float GetAxis(string name)
    {
        float fromKeys = InputAxis.Read(this, name);
        if (!_namedAxes.TryGetValue(name, out float set))
        {
            return fromKeys;
        }
        return MathF.Abs(set) >= MathF.Abs(fromKeys) ? set : fromKeys;
    }

    public bool GamepadButtonHeld(GamepadButton button) => _buttons.Contains(button);

    public bool GamepadButtonPressed(GamepadButton button) => _buttons.Contains(button) && !_previousButtons.Contains(button);
}
