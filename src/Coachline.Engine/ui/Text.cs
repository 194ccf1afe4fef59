using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// Words in a rectangle. Sizes are canvas units. Lines are laid out again only when the
/// text, a size setting or the rectangle changed; each line is drawn as a range of
/// <see cref="Value"/>, so drawing allocates nothing. Any Unicode text passes through as it
/// is; widths come from the host's <see cref="UiSystem.Fonts"/>.
/// <para>Text does not catch the pointer by default (<see cref="Graphic.RaycastTarget"/>
/// false), so a label never blocks what lies under it.</para>
/// </summary>
public sealed class Text : Graphic
{
    private const string EllipsisMark = "...";
    private const float Slack = 0.01f;

    private readonly List<TextLine> _lines = [];
    private string _value = "";
    private float _fontSize = 40f;
    private bool _bold;
    private bool _wordWrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _bestFit;
    private float _minFontSize = 10f;
    private float _maxFontSize = 80f;
    private float _lineSpacing = 1f;

    private bool _cacheValid;
    private float _cacheWidth;
    private float _cacheHeight;
    private IFontMetrics? _cacheFonts;
    private float _resolvedFontSize;
    private float _ellipsisWidth;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value;
                _cacheValid = false;
            }
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetLayout(ref _fontSize, Math.Max(1f, value));
    }

    public bool Bold
    {
        get => _bold;
        set => SetLayout(ref _bold, value);
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Breaks lines at spaces (and inside over-long words) to fit the rectangle's width; '\n' always breaks.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => SetLayout(ref _wordWrap, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => SetLayout(ref _overflow, value);
    }

    /// <summary>Draws at the largest whole size from <see cref="MinFontSize"/> to <see cref="MaxFontSize"/> at which all the text fits.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => SetLayout(ref _bestFit, value);
    }

    /// <summary>Best fit from <paramref name="largest"/> down to half of it (12 at the least): a label that shrinks rather than spill out of its button.</summary>
    public void ShrinkToFit(float largest)
    {
        BestFit = true;
        MaxFontSize = largest;
        MinFontSize = Math.Max(12f, largest * 0.5f);
    }

    public float MinFontSize
    {
        get => _minFontSize;
        set => SetLayout(ref _minFontSize, Math.Max(1f, value));
    }

    public float MaxFontSize
    {
        get => _maxFontSize;
        set => SetLayout(ref _maxFontSize, Math.Max(1f, value));
    }

    /// <summary>Line pitch as a multiple of the font's own line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetLayout(ref _lineSpacing, Math.Max(0f, value));
    }

    /// <summary>A copy of the text drawn behind it, for reading over busy pictures; clear for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(0f, 3f);

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or what <see cref="BestFit"/> chose.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLinesForRect();
            return _resolvedFontSize;
        }
    }

    /// <summary>Number of lines drawn at the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            EnsureLinesForRect();
            return _lines.Count;
        }
    }

    /// <summary>Height that shows every line at <see cref="FontSize"/> and the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var fonts = Host.Ui.Fonts;
            float width = RectTransform.Rect.Width;
            int count = TextLayout.Wrap(_value, fonts, _fontSize, _bold, WrapWidth(width), null, out _);
            return BlockHeight(count, fonts, _fontSize);
        }
    }

    /// <summary>Width of the longest line with no wrapping (only '\n' breaks), at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            TextLayout.Wrap(_value, Host.Ui.Fonts, _fontSize, _bold, float.PositiveInfinity, null, out float widest);
            return widest;
        }
    }

    /// <summary>A drawn line, "..." aside.</summary>
    public ReadOnlySpan<char> GetLine(int index)
    {
        EnsureLinesForRect();
        var line = _lines[index];
        return _value.AsSpan(line.Start, line.Length);
    }

    /// <summary>Whether the drawn line ends with "..." in place of what did not fit.</summary>
    public bool LineHasEllipsis(int index)
    {
        EnsureLinesForRect();
        return _lines[index].Ellipsis;
    }

    /// <summary>Shift to the left in canvas units, so an input field can keep its caret in view.</summary>
    internal float ScrollX;

    internal override void Emit(UiDrawList list, in UiDrawContext context)
    {
        var rect = context.CanvasRect;
        EnsureLines(rect.Width, rect.Height);
        if (_lines.Count == 0)
        {
            return;
        }
        var color = Faded(Color * Tint, context.Alpha);
        var shadow = Faded(ShadowColor, context.Alpha * Tint.A);
        if (shadow.A > 0f)
        {
            EmitLines(list, context, rect, shadow, ShadowOffset * context.PixelsPerUnit);
        }
        if (color.A > 0f)
        {
            EmitLines(list, context, rect, color, Vector2.Zero);
        }
    }

    private void EmitLines(UiDrawList list, in UiDrawContext context, RectF rect, Color color, Vector2 shift)
    {
        float ppu = context.PixelsPerUnit;
        float fontPixels = _resolvedFontSize * ppu;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var topLeft = context.ToDrawn(LineOrigin(i, line, rect)) + shift;
            if (line.Length > 0)
            {
                list.Text(topLeft, _value, line.Start, line.Length, fontPixels, color, line.Width * ppu, _bold);
            }
            if (line.Ellipsis)
            {
                list.Text(topLeft + new Vector2(line.Width * ppu, 0f), EllipsisMark, 0, EllipsisMark.Length, fontPixels, color, _ellipsisWidth * ppu, _bold);
            }
        }
    }

    /// <summary>Top left of a line's glyphs in canvas units.</summary>
    private Vector2 LineOrigin(int index, in TextLine line, RectF rect)
    {
        var fonts = Host.Ui.Fonts;
        float size = _resolvedFontSize;
        float lineHeight = fonts.LineHeight(size);
        int lineCount = Math.Max(1, _lines.Count);
        float block = BlockHeight(lineCount, fonts, size);
        int row = (int)Alignment / 3;
        int column = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - block) / 2f),
            _ => rect.Bottom - block,
        };
        float width = line.Width + (line.Ellipsis ? _ellipsisWidth : 0f);
        float left = column switch
        {
            0 => rect.X,
            1 => rect.X + ((rect.Width - width) / 2f),
            _ => rect.Right - width,
        };
        // The glyphs sit in the middle of their line's height.
        float y = top + (index * lineHeight * _lineSpacing) + ((lineHeight - size) / 2f);
        return new Vector2(left - ScrollX, y);
    }

    /// <summary>Where a caret before character <paramref name="index"/> goes: its top in canvas units, and its height.</summary>
    internal Vector2 CaretPoint(int index, out float height)
    {
        var rect = RectTransform.Rect;
        EnsureLines(rect.Width, rect.Height);
        height = _resolvedFontSize;
        if (_lines.Count == 0)
        {
            return LineOrigin(0, default, rect);
        }
        int lineIndex = 0;
        for (int i = 1; i < _lines.Count; i++)
        {
            if (_lines[i].Start <= index)
            {
                lineIndex = i;
            }
        }
        var line = _lines[lineIndex];
        int upTo = Math.Clamp(index - line.Start, 0, line.Length);
        float x = TextLayout.Measure(_value, line.Start, upTo, Host.Ui.Fonts, _resolvedFontSize, _bold);
        return LineOrigin(lineIndex, line, rect) + new Vector2(x, 0f);
    }

    private void EnsureLinesForRect()
    {
        var rect = RectTransform.Rect;
        EnsureLines(rect.Width, rect.Height);
    }

    private void EnsureLines(float width, float height)
    {
        var fonts = Host.Ui.Fonts;
        if (_cacheValid && width == _cacheWidth && height == _cacheHeight && ReferenceEquals(fonts, _cacheFonts))
        {
            return;
        }
        _cacheValid = true;
        _cacheWidth = width;
        _cacheHeight = height;
        _cacheFonts = fonts;
        _resolvedFontSize = _bestFit ? FindBestFit(fonts, width, height) : _fontSize;
        _ellipsisWidth = fonts.MeasureWidth(EllipsisMark, _resolvedFontSize, _bold);
        _lines.Clear();
        TextLayout.Wrap(_value, fonts, _resolvedFontSize, _bold, WrapWidth(width), _lines, out _);
        if (_overflow != TextOverflow.Overflow && _lines.Count > 0)
        {
            Truncate(fonts, width, height);
        }
    }

    private void Truncate(IFontMetrics fonts, float width, float height)
    {
        float size = _resolvedFontSize;
        float lineHeight = fonts.LineHeight(size);
        float pitch = lineHeight * _lineSpacing;
        int fitting = pitch > 0f ? (int)MathF.Floor((height - lineHeight + Slack) / pitch) + 1 : _lines.Count;
        fitting = Math.Clamp(fitting, 1, _lines.Count);
        bool linesLeftOut = fitting < _lines.Count;
        _lines.RemoveRange(fitting, _lines.Count - fitting);
        bool ellipsis = _overflow == TextOverflow.Ellipsis;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            bool tooWide = width > 0f && line.Width > width + Slack;
            bool last = i == _lines.Count - 1;
            if (ellipsis && (tooWide || (last && linesLeftOut)))
            {
                float room = Math.Max(0f, width - _ellipsisWidth);
                if (tooWide || line.Width > room + Slack)
                {
                    int end = TextLayout.FitCharacters(_value, line.Start, line.Start + line.Length, fonts, size, _bold, room, out _, atLeastOne: false);
                    while (end > line.Start && _value[end - 1] == ' ')
                    {
                        end--;
                    }
                    line.Length = end - line.Start;
                    line.Width = TextLayout.Measure(_value, line.Start, line.Length, fonts, size, _bold);
                }
                line.Ellipsis = true;
            }
            else if (tooWide)
            {
                int end = TextLayout.FitCharacters(_value, line.Start, line.Start + line.Length, fonts, size, _bold, width, out float fitted, atLeastOne: false);
                line.Length = end - line.Start;
                line.Width = fitted;
            }
            _lines[i] = line;
        }
    }

    private int FindBestFit(IFontMetrics fonts, float width, float height)
    {
        int low = (int)MathF.Ceiling(Math.Min(_minFontSize, _maxFontSize));
        int high = (int)MathF.Floor(Math.Max(_minFontSize, _maxFontSize));
        if (Fits(high, fonts, width, height))
        {
            return high;
        }
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (Fits(middle, fonts, width, height))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        return low;
    }

    private bool Fits(float size, IFontMetrics fonts, float width, float height)
    {
        int count = TextLayout.Wrap(_value, fonts, size, _bold, WrapWidth(width), null, out float widest);
        return BlockHeight(count, fonts, size) <= height + Slack && (width <= 0f || widest <= width + Slack);
    }

    /// <summary>No wrapping before the rectangle has a width, rather than one character a line.</summary>
    private float WrapWidth(float width) => _wordWrap && width > 0f ? width : float.PositiveInfinity;

    private float BlockHeight(int lines, IFontMetrics fonts, float size) =>
        lines <= 0 ? 0f : fonts.LineHeight(size) * (1f + ((lines - 1) * _lineSpacing));

    private void SetLayout<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _cacheValid = false;
        }
    }
}
