using System.Text;

namespace Coachline.Engine;

/// <summary>The things a player does with a key or a gamepad button, each of which can be bound anew.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    BackToRoad,
    Pause,
}

/// <summary>What asking for a binding came to.</summary>
public enum BindResult
{
    Bound,

    /// <summary>Another action already has that key or button: the player frees it there first.</summary>
    Taken,

    /// <summary>The key belongs to the menus or the window (Escape, Enter, F8, F11, F12) and is never bound.</summary>
    Reserved,
}

/// <summary>
/// Which keys (up to <see cref="KeySlots"/>) and which gamepad button do each
/// <see cref="InputAction"/>. One key or button does one action only: a binding that would
/// give a second action a key already in use is refused. The window's and the script's
/// input read their driving axes through these, so everything above them sees the axes
/// and actions, never the keys behind them. Saved as one line of text
/// (<see cref="ToText"/>, <see cref="TryParse"/>).
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 3;

    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private static readonly Key[] ReservedKeys = [Key.Escape, Key.Enter, Key.F8, Key.F11, Key.F12];

    private readonly Key[] _keys = new Key[Actions.Length * KeySlots];
    private readonly GamepadButton?[] _buttons = new GamepadButton?[Actions.Length];

    public InputBindings()
    {
        ResetToDefaults();
    }

    /// <summary>Goes up at every change, so a screen showing the bindings knows to redraw them.</summary>
    public int Version { get; private set; }

    /// <summary>True while every binding is the game's own.</summary>
    public bool IsDefault
    {
        get
        {
            var defaults = new InputBindings();
            return defaults.ToText() == ToText();
        }
    }

    /// <summary>The keys the game starts with, in slot order; <see cref="Key.None"/> fills the rest.</summary>
    public static Key[] DefaultKeys(InputAction action) => action switch
    {
        InputAction.Throttle => [Key.Up, Key.W, Key.None],
        InputAction.Brake => [Key.Down, Key.S, Key.Space],
        InputAction.SteerLeft => [Key.Left, Key.A, Key.None],
        InputAction.SteerRight => [Key.Right, Key.D, Key.None],
        InputAction.BackToRoad => [Key.R, Key.None, Key.None],
        InputAction.Pause => [Key.P, Key.None, Key.None],
        _ => [Key.None, Key.None, Key.None],
    };

    public static GamepadButton? DefaultButton(InputAction action) => action switch
    {
        InputAction.Throttle => GamepadButton.South,
        InputAction.Brake => GamepadButton.West,
        InputAction.SteerLeft => GamepadButton.DpadLeft,
        InputAction.SteerRight => GamepadButton.DpadRight,
        _ => null,
    };

    public static bool IsReserved(Key key) => Array.IndexOf(ReservedKeys, key) >= 0;

    public Key KeyAt(InputAction action, int slot) => _keys[Index(action, slot)];

    public GamepadButton? ButtonOf(InputAction action) => _buttons[(int)action];

    /// <summary>The action <paramref name="key"/> does, if any.</summary>
    public InputAction? ActionOf(Key key)
    {
        if (key == Key.None)
        {
            return null;
        }
        int at = Array.IndexOf(_keys, key);
        return at < 0 ? null : Actions[at / KeySlots];
    }

    public InputAction? ActionOf(GamepadButton button)
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] == button)
            {
                return Actions[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of <paramref name="action"/>. Refused when another
    /// action has it (<paramref name="holder"/> says which) or when it is reserved; the same
    /// action's other slot giving it up moves it here.
    /// </summary>
    public BindResult BindKey(InputAction action, int slot, Key key, out InputAction? holder)
    {
        holder = ActionOf(key);
        if (key == Key.None || IsReserved(key))
        {
            return BindResult.Reserved;
        }
        if (holder is { } other && other != action)
        {
            return BindResult.Taken;
        }
        int at = Index(action, slot);
        for (int s = 0; s < KeySlots; s++)
        {
            if (_keys[Index(action, s)] == key)
            {
                _keys[Index(action, s)] = Key.None;
            }
        }
        _keys[at] = key;
        Version++;
        return BindResult.Bound;
    }

    public BindResult BindButton(InputAction action, GamepadButton button, out InputAction? holder)
    {
        holder = ActionOf(button);
        if (holder is { } other && other != action)
        {
            return BindResult.Taken;
        }
        _buttons[(int)action] = button;
        Version++;
        return BindResult.Bound;
    }

    public void ClearKey(InputAction action, int slot)
    {
        _keys[Index(action, slot)] = Key.None;
        Version++;
    }

    public void ClearButton(InputAction action)
    {
        _buttons[(int)action] = null;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var action in Actions)
        {
            var keys = DefaultKeys(action);
            for (int s = 0; s < KeySlots; s++)
            {
                _keys[Index(action, s)] = keys[s];
            }
            _buttons[(int)action] = DefaultButton(action);
        }
        Version++;
    }

    /// <summary>Takes every binding of <paramref name="other"/>.</summary>
    public void CopyFrom(InputBindings other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._buttons, _buttons, _buttons.Length);
        Version++;
    }

    /// <summary>A key or the button of <paramref name="action"/> is held down this frame.</summary>
    public bool Held(IInput input, InputAction action) =>
        AnyKey(input, action, pressed: false) || (_buttons[(int)action] is { } button && input.GamepadAvailable && input.GamepadButtonHeld(button));

    /// <summary>A key or the button of <paramref name="action"/> went down this frame.</summary>
    public bool Pressed(IInput input, InputAction action) =>
        AnyKey(input, action, pressed: true) || (_buttons[(int)action] is { } button && input.GamepadAvailable && input.GamepadButtonPressed(button));

    /// <summary>A key of <paramref name="action"/> (not its button) is held.</summary>
    public bool KeyHeld(IInput input, InputAction action) => AnyKey(input, action, pressed: false);

    private bool AnyKey(IInput input, InputAction action, bool pressed)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var key = _keys[Index(action, s)];
            if (key != Key.None && (pressed ? input.KeyPressed(key) : input.KeyHeld(key)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One line: <c>Throttle=Up,W,-,South;Brake=…</c>, each action's key slots then its button, "-" for none.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (var action in Actions)
        {
            if (text.Length > 0)
            {
                text.Append(';');
            }
            text.Append(action).Append('=');
            for (int s = 0; s < KeySlots; s++)
            {
                var key = _keys[Index(action, s)];
                text.Append(key == Key.None ? "-" : key.ToString()).Append(',');
            }
            text.Append(_buttons[(int)action]?.ToString() ?? "-");
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads what <see cref="ToText"/> wrote. Every action must be there once, with known keys
    /// and buttons, and no key or button twice; otherwise <paramref name="problem"/> says what
    /// is wrong and nothing is returned.
    /// </summary>
    public static bool TryParse(string text, out InputBindings? bindings, out string problem)
    {
        bindings = null;
        var read = new InputBindings();
        var seen = new bool[Actions.Length];
        var used = new HashSet<Key>();
        var usedButtons = new HashSet<GamepadButton>();
        foreach (var part in text.Split(';'))
        {
            int equals = part.IndexOf('=');
            if (equals <= 0 || !Enum.TryParse<InputAction>(part[..equals], out var action) || !Enum.IsDefined(action) || char.IsDigit(part[0]))
            {
                problem = $"\"{Shorten(part)}\" names no action";
                return false;
            }
            if (seen[(int)action])
            {
                problem = $"{action} is given twice";
                return false;
            }
            seen[(int)action] = true;
            var fields = part[(equals + 1)..].Split(',');
            if (fields.Length != KeySlots + 1)
            {
                problem = $"{action} has {fields.Length} fields, not {KeySlots + 1}";
                return false;
            }
            for (int s = 0; s < KeySlots; s++)
            {
                var key = Key.None;
                if (fields[s] != "-" && (!Enum.TryParse(fields[s], out key) || !Enum.IsDefined(key) || key == Key.None || char.IsDigit(fields[s][0]) || IsReserved(key)))
                {
                    problem = $"{action} has no key \"{Shorten(fields[s])}\"";
                    return false;
                }
                if (key != Key.None && !used.Add(key))
                {
                    problem = $"{key} is bound twice";
                    return false;
                }
                read._keys[Index(action, s)] = key;
            }
            GamepadButton? button = null;
            if (fields[KeySlots] != "-")
            {
                if (!Enum.TryParse<GamepadButton>(fields[KeySlots], out var b) || !Enum.IsDefined(b) || char.IsDigit(fields[KeySlots][0]))
                {
                    problem = $"{action} has no gamepad button \"{Shorten(fields[KeySlots])}\"";
                    return false;
                }
                if (!usedButtons.Add(b))
                {
                    problem = $"the gamepad's {b} is bound twice";
                    return false;
                }
                button = b;
            }
            read._buttons[(int)action] = button;
        }
        for (int i = 0; i < seen.Length; i++)
        {
            if (!seen[i])
            {
                problem = $"{Actions[i]} is missing";
                return false;
            }
        }
        problem = "";
        bindings = read;
        return true;
    }

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "…";

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= (uint)Actions.Length || (uint)slot >= KeySlots)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), $"No slot {slot} of {action}.");
        }
        return ((int)action * KeySlots) + slot;
    }
}

/// <summary>An input that reads its driving axes through a set of <see cref="InputBindings"/> (the window's and the script's).</summary>
public interface IMappedInput
{
    InputBindings Bindings { get; }
}
