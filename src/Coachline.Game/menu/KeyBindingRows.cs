using Coachline.Engine;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Menu;

/// <summary>
/// The "press a key" rows of the settings: a button for each key slot and the gamepad slot
/// of every action. Clicking one makes it wait for the next key (or gamepad button); Escape
/// gives up waiting and Backspace empties the slot. A key another action has is refused with
/// a line saying which; reset puts every key back as the game came. Each change is kept in
/// the store at once.
/// </summary>
public sealed class KeyBindingRows : Behaviour
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    private int _shownVersion = -1;
    private InputAction _action;
    private int _slot = -1;

    /// <summary>Slot buttons by action, then slot: the key slots, then the gamepad's.</summary>
    public Button[][] Slots { get; set; } = [];

    /// <summary>Says what is waiting, what was refused and why.</summary>
    public Text? Message { get; set; }

    public const string Hint = "Click a key to change it; the blue ones are the gamepad's.";

    /// <summary>True while a slot waits for its key.</summary>
    public bool Waiting => _slot >= 0;

    /// <summary>Makes the slot wait for its key or button.</summary>
    public void Listen(InputAction action, int slot)
    {
        _action = action;
        _slot = slot;
        Host.Ui.CapturingKeys = true;
        _shownVersion = -1;
        Say(slot < InputBindings.KeySlots
            ? $"Press a key for {ControlNames.Of(action)} (Escape: keep it, Backspace: none)"
            : Input.GamepadAvailable
                ? $"Press a gamepad button for {ControlNames.Of(action)} (Escape: keep it, Backspace: none)"
                : $"No gamepad is connected: connect one and press a button for {ControlNames.Of(action)}, or Escape.");
    }

    public void ResetToDefaults()
    {
        StopListening();
        Host.Bindings.ResetToDefaults();
        PlayerSettings.SaveBindings(Host);
        Host.Prefs.Flush();
        Say("Every key is back as the game came.");
    }

    protected override void OnEnable()
    {
        Show();
        Say(Hint);
    }

    protected override void OnDisable() => StopListening();

    protected override void Update()
    {
        if (_slot >= 0)
        {
            Catch();
        }
        if (_shownVersion != Host.Bindings.Version)
        {
            Show();
        }
    }

    private void Catch()
    {
        var bindings = Host.Bindings;
        if (Input.KeyPressed(Key.Escape))
        {
            StopListening();
            Say(Hint);
            return;
        }
        if (Input.KeyPressed(Key.Backspace) || Input.KeyPressed(Key.Delete))
        {
            if (_slot < InputBindings.KeySlots)
            {
                bindings.ClearKey(_action, _slot);
            }
            else
            {
                bindings.ClearButton(_action);
            }
            Done($"{ControlNames.Of(_action)} has one key fewer.");
            return;
        }
        if (_slot < InputBindings.KeySlots)
        {
            foreach (var key in AllKeys)
            {
                if (key == Key.None || key == Key.Backspace || key == Key.Delete || !Input.KeyPressed(key))
                {
                    continue;
                }
                var result = bindings.BindKey(_action, _slot, key, out var holder);
                switch (result)
                {
                    case BindResult.Bound:
                        Done($"{ControlNames.Of(key)} now does {ControlNames.Of(_action)}.");
                        break;
                    case BindResult.Taken:
                        Say($"{ControlNames.Of(key)} already does {ControlNames.Of(holder!.Value)}: free it there first, or press another key.");
                        break;
                    default:
                        Say($"{ControlNames.Of(key)} is kept for the menus and the window: press another key.");
                        break;
                }
                return;
            }
        }
        else if (Input.GamepadAvailable)
        {
            foreach (var button in AllButtons)
            {
                if (!Input.GamepadButtonPressed(button))
                {
                    continue;
                }
                if (bindings.BindButton(_action, button, out var holder) == BindResult.Bound)
                {
                    Done($"Pad {ControlNames.Of(button)} now does {ControlNames.Of(_action)}.");
                }
                else
                {
                    Say($"Pad {ControlNames.Of(button)} already does {ControlNames.Of(holder!.Value)}: free it there first.");
                }
                return;
            }
        }
    }

    private void Done(string message)
    {
        StopListening();
        PlayerSettings.SaveBindings(Host);
        Host.Prefs.Flush();
        Say(message);
    }

    private void StopListening()
    {
        _slot = -1;
        _shownVersion = -1;
        if (Host.Ui.CapturingKeys)
        {
            Host.Ui.CapturingKeys = false;
        }
    }

    private void Show()
    {
        var bindings = Host.Bindings;
        _shownVersion = bindings.Version;
        for (int a = 0; a < Slots.Length; a++)
        {
            for (int s = 0; s < Slots[a].Length; s++)
            {
                if (Slots[a][s].LabelText is { } label)
                {
                    bool waiting = _slot == s && (int)_action == a;
                    label.Value = waiting ? "…" : ControlNames.SlotLabel(bindings, InputBindings.Actions[a], s);
                    if (Slots[a][s].GetComponent<Image>() is { } face)
                    {
                        face.OutlineColor = waiting ? UiPalette.SunnyYellow : UiPalette.White.WithAlpha(0.35f);
                        face.OutlineWidth = waiting ? 6f : 3f;
                    }
                }
            }
        }
    }

    private void Say(string text)
    {
        if (Message is not null)
        {
            Message.Value = text;
        }
    }
}
