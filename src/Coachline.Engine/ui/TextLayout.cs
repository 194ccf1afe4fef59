using System.Globalization;

namespace Coachline.Engine;

/// <summary>One line of laid-out text: a range of the string and its width in canvas units.</summary>
internal struct TextLine
{
    public int Start;
    public int Length;
    public float Width;

    /// <summary>Drawn with "..." after it, in place of what did not fit.</summary>
    public bool Ellipsis;
}

/// <summary>
/// Breaks text into lines: at every '\n', then, when a width is given, at spaces, and
/// inside a word too long for a line of its own. A character and the marks that combine
/// with it, and the two halves of a surrogate pair, always stay together.
/// </summary>
internal static class TextLayout
{
    /// <summary>Tolerance on widths, so text measured to exactly fit is not wrapped by rounding.</summary>
    private const float Slack = 0.01f;

    /// <summary>Lays <paramref name="text"/> out into <paramref name="lines"/> (when given) and returns the number of lines.</summary>
    /// <param name="maxWidth">Wrap width in canvas units; infinity for no wrapping.</param>
    public static int Wrap(string text, IFontMetrics fonts, float fontSize, bool bold, float maxWidth, List<TextLine>? lines, out float widest)
    {
        widest = 0f;
        if (text.Length == 0)
        {
            return 0;
        }
        int count = 0;
        int paragraphStart = 0;
        while (true)
        {
            int newline = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = newline < 0 ? text.Length : newline;
            int contentEnd = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            count += WrapParagraph(text, paragraphStart, contentEnd, fonts, fontSize, bold, maxWidth, lines, ref widest);
            if (newline < 0)
            {
                return count;
            }
            paragraphStart = newline + 1;
        }
    }

    public static float Measure(string text, int start, int length, IFontMetrics fonts, float fontSize, bool bold) =>
        length <= 0 ? 0f : fonts.MeasureWidth(text.AsSpan(start, length), fontSize, bold);

    /// <summary>The index after the character at <paramref name="index"/> with its pair half and combining marks.</summary>
    public static int NextBoundary(string text, int index, int end)
    {
        int next = index + 1;
        if (char.IsHighSurrogate(text[index]) && next < end && char.IsLowSurrogate(text[next]))
        {
            next++;
        }
        while (next < end && IsCombining(text[next]))
        {
            next++;
        }
        return next;
    }

    /// <summary>The index where the character ending just before <paramref name="index"/> starts.</summary>
    public static int PreviousBoundary(string text, int index)
    {
        int previous = index - 1;
        while (previous > 0 && IsCombining(text[previous]))
        {
            previous--;
        }
        if (previous > 0 && char.IsLowSurrogate(text[previous]) && char.IsHighSurrogate(text[previous - 1]))
        {
            previous--;
        }
        return Math.Max(0, previous);
    }

    private static bool IsCombining(char c) =>
        CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static int WrapParagraph(string text, int start, int end, IFontMetrics fonts, float fontSize, bool bold, float maxWidth, List<TextLine>? lines, ref float widest)
    {
        if (start == end || float.IsPositiveInfinity(maxWidth))
        {
            Add(lines, start, end - start, Measure(text, start, end - start, fonts, fontSize, bold), ref widest);
            return 1;
        }
        int count = 0;
        int position = start;
        while (position < end)
        {
            int lineStart = position;
            int lineEnd = position;
            float lineWidth = 0f;
            int scan = position;
            while (true)
            {
                int wordStart = scan;
                while (wordStart < end && text[wordStart] == ' ')
                {
                    wordStart++;
                }
                if (wordStart >= end)
                {
                    // Only spaces are left: they end the line and are not drawn.
                    scan = end;
                    break;
                }
                int wordEnd = wordStart;
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }
                float width = Measure(text, lineStart, wordEnd - lineStart, fonts, fontSize, bold);
                if (width <= maxWidth + Slack)
                {
                    lineEnd = wordEnd;
                    lineWidth = width;
                    scan = wordEnd;
                    continue;
                }
                if (lineEnd == lineStart)
                {
                    // A word too long for a line of its own: as many characters as fit.
                    lineEnd = FitCharacters(text, lineStart, wordEnd, fonts, fontSize, bold, maxWidth, out lineWidth);
                    scan = lineEnd;
                }
                break;
            }
            Add(lines, lineStart, lineEnd - lineStart, lineWidth, ref widest);
            count++;
            position = scan;
            while (position < end && text[position] == ' ')
            {
                position++;
            }
        }
        return count;
    }

    /// <summary>
    /// The end of the longest run from <paramref name="start"/> that fits; wrapping asks for at
    /// least one character, so that it always moves on.
    /// </summary>
    public static int FitCharacters(string text, int start, int end, IFontMetrics fonts, float fontSize, bool bold, float maxWidth, out float width, bool atLeastOne = true)
    {
        int fitted = start;
        width = 0f;
        while (fitted < end)
        {
            int next = NextBoundary(text, fitted, end);
            float w = Measure(text, start, next - start, fonts, fontSize, bold);
            if (w > maxWidth + Slack && (fitted > start || !atLeastOne))
            {
                break;
            }
            fitted = next;
            width = w;
        }
        return fitted;
    }

    private static void Add(List<TextLine>? lines, int start, int length, float width, ref float widest)
    {
        lines?.Add(new TextLine { Start = start, Length = length, Width = width });
        widest = Math.Max(widest, width);
    }
}
