using System.Numerics;
using System.Text;

namespace Coachline.Engine;

/// <summary>
/// A one-line text box. Pressing it focuses it (pressing anywhere else ends the editing);
/// while focused, typed characters go in at the caret, Backspace and Delete remove the
/// character before or after it, Left, Right, Home and End move it, Ctrl+V pastes the
/// clipboard's text, and Enter or Escape ends the editing. Control characters (newlines
/// included) never go in; <see cref="CharacterLimit"/> counts UTF-16 characters and never
/// splits a surrogate pair. The caret blinks in real time at the caret position.
/// </summary>
public sealed class InputField : Selectable
{
    private const double RepeatDelay = 0.45;
    private const double RepeatInterval = 0.05;

    private readonly StringBuilder _accepted = new();
    private string _text = "";
    private int _caret;
    private int _characterLimit;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private double _blinkStart;
    private Key _repeatKey;
    private double _repeatAt;
    private string? _scrolledText;
    private int _scrolledCaret = -1;
    private float _scrolledWidth = -1f;

    /// <summary>A field does not shrink when pressed; its tint shows the press.</summary>
    public InputField() => PressedScale = 1f;

    /// <summary>Runs with the new text after every change, typed or set from code.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when the editing ends: Enter, Escape, a press elsewhere, or the field going away.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The value. Setting it cuts it to <see cref="CharacterLimit"/>, moves the caret to its end, and runs <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    /// <summary>The text that shows the value; set it to a non-wrapping text inside a <see cref="RectMask"/>.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            RefreshShown();
        }
    }

    /// <summary>Shown instead of the value while the value is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshShown();
        }
    }

    /// <summary>Index in <see cref="Text"/> before which typing goes in.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            if (_caret > 0 && _caret < _text.Length && char.IsLowSurrogate(_text[_caret]) && char.IsHighSurrogate(_text[_caret - 1]))
            {
                _caret--;
            }
            _blinkStart = Now;
        }
    }

    public Color CaretColor { get; set; } = Color.Black;

    /// <summary>In canvas units.</summary>
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Seconds of one on-and-off blink of the caret.</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    public bool IsFocused => Ui.Focused == this;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing, as a press on the field does.</summary>
    public void Focus() => Ui.Focus(this);

    private double Now => Host.Time.UnscaledTotalTime;

    protected internal override void OnDisable()
    {
        if (IsFocused)
        {
            Ui.Focus(null);
        }
        base.OnDisable();
    }

    internal void BeginEdit()
    {
        _caret = _text.Length;
        _blinkStart = Now;
        _repeatKey = Key.None;
    }

    internal void EndEdit() => OnEndEdit.InvokeReporting(_text, this);

    internal void HandleKeys(IInput input)
    {
        double now = Now;
        bool control = input.KeyHeld(Key.LeftControl) || input.KeyHeld(Key.RightControl);
        bool alt = input.KeyHeld(Key.LeftAlt) || input.KeyHeld(Key.RightAlt);
        // Ctrl+letter types nothing; Ctrl+Alt is AltGr on some keyboards, which does type.
        if (input.TypedText.Length > 0 && !(control && !alt))
        {
            Insert(input.TypedText);
        }
        if (control && input.KeyPressed(Key.V))
        {
            Insert(input.ClipboardText);
        }
        if (Repeats(input, Key.Backspace, now) && _caret > 0)
        {
            int start = TextLayout.PreviousBoundary(_text, _caret);
            Replace(_text.Remove(start, _caret - start), start);
        }
        if (Repeats(input, Key.Delete, now) && _caret < _text.Length)
        {
            int end = TextLayout.NextBoundary(_text, _caret, _text.Length);
            Replace(_text.Remove(_caret, end - _caret), _caret);
        }
        if (Repeats(input, Key.Left, now) && _caret > 0)
        {
            CaretPosition = TextLayout.PreviousBoundary(_text, _caret);
        }
        if (Repeats(input, Key.Right, now) && _caret < _text.Length)
        {
            CaretPosition = TextLayout.NextBoundary(_text, _caret, _text.Length);
        }
        if (input.KeyPressed(Key.Home))
        {
            CaretPosition = 0;
        }
        if (input.KeyPressed(Key.End))
        {
            CaretPosition = _text.Length;
        }
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Escape))
        {
            Ui.Focus(null);
        }
    }

    /// <summary>A key acts when pressed, then again and again while held.</summary>
    private bool Repeats(IInput input, Key key, double now)
    {
        if (input.KeyPressed(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != key)
        {
            return false;
        }
        if (!input.KeyHeld(key))
        {
            _repeatKey = Key.None;
            return false;
        }
        if (now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            return true;
        }
        return false;
    }

    private void Insert(string typed)
    {
        _accepted.Clear();
        int room = _characterLimit > 0 ? _characterLimit - _text.Length : int.MaxValue;
        for (int i = 0; i < typed.Length;)
        {
            char c = typed[i];
            int length = 1;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= typed.Length || !char.IsLowSurrogate(typed[i + 1]))
                {
                    i++;
                    continue;
                }
                length = 2;
            }
            else if (char.IsLowSurrogate(c) || char.IsControl(c))
            {
                i++;
                continue;
            }
            if (length > room)
            {
                break;
            }
            _accepted.Append(typed, i, length);
            room -= length;
            i += length;
        }
        if (_accepted.Length > 0)
        {
            Replace(_text.Insert(_caret, _accepted.ToString()), _caret + _accepted.Length);
        }
    }

    private void Replace(string text, int caret)
    {
        _text = text;
        _caret = caret;
        _blinkStart = Now;
        RefreshShown();
        OnValueChanged.InvokeReporting(_text, this);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            int cut = _characterLimit;
            if (char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }
            value = value[..cut];
        }
        if (string.Equals(value, _text, StringComparison.Ordinal))
        {
            return;
        }
        _text = value;
        _caret = value.Length;
        RefreshShown();
        if (notify)
        {
            OnValueChanged.InvokeReporting(_text, this);
        }
    }

    private void RefreshShown()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _text;
        }
        if (_placeholder is not null)
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    /// <summary>Shifts a long value sideways so the caret stays inside the text's rectangle (left-aligned texts).</summary>
    internal void UpdateScroll()
    {
        var text = _textComponent;
        if (text is null)
        {
            return;
        }
        if (!IsFocused || (int)text.Alignment % 3 != 0)
        {
            text.ScrollX = 0f;
            return;
        }
        var rect = text.RectTransform.Rect;
        if (ReferenceEquals(_scrolledText, _text) && _scrolledCaret == _caret && _scrolledWidth == rect.Width)
        {
            return;
        }
        _scrolledText = _text;
        _scrolledCaret = _caret;
        _scrolledWidth = rect.Width;
        float scroll = text.ScrollX;
        float caretX = text.CaretPoint(_caret, out _).X + scroll - rect.X;
        float room = rect.Width - CaretWidth;
        if (caretX - scroll > room)
        {
            scroll = caretX - room;
        }
        if (caretX < scroll)
        {
            scroll = caretX;
        }
        text.ScrollX = Math.Max(0f, scroll);
    }

    internal void EmitCaret(UiDrawList list, in UiDrawContext context)
    {
        var text = _textComponent;
        if (!IsFocused || text is null || !text.IsActiveAndEnabled)
        {
            return;
        }
        double period = Math.Max(0.05, CaretBlinkPeriod);
        if ((Now - _blinkStart) % period >= period / 2)
        {
            return;
        }
        var color = Graphic.Faded(CaretColor, context.Alpha);
        if (color.A <= 0f)
        {
            return;
        }
        var top = text.CaretPoint(_caret, out float height);
        var drawn = context.ToDrawn(top);
        float ppu = context.PixelsPerUnit;
        float width = CaretWidth * ppu;
        list.Rect(new RectF(drawn.X - (width / 2f), drawn.Y - (height * 0.05f * ppu), width, height * 1.1f * ppu), color, width / 2f);
    }

    /// <summary>The caret's drawn spot, for tests and scripts: top of the caret in screen pixels.</summary>
    public Vector2 CaretScreenPosition
    {
        get
        {
            if (_textComponent is null)
            {
                return RectTransform.ScreenRect.Position;
            }
            UpdateScroll();
            return _textComponent.CaretPoint(_caret, out _) * _textComponent.RectTransform.PixelsPerUnit;
        }
    }
}
