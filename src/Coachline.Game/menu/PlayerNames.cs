using System.Globalization;
using System.Text;

namespace Coachline.Game.Menu;

/// <summary>
/// What a typed player name may hold: anything the keyboard gives, accents and other
/// scripts included, except control and direction-override characters (they would break
/// the line or turn the text round), and at most <see cref="MaxLength"/> UTF-16 characters,
/// never splitting a letter made of two.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return "";
        }
        if (IsClean(typed))
        {
            return typed;
        }
        var kept = new StringBuilder(Math.Min(typed.Length, MaxLength));
        for (int i = 0; i < typed.Length;)
        {
            int length = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            if (Allowed(typed, i, length))
            {
                if (kept.Length + length > MaxLength)
                {
                    break;
                }
                kept.Append(typed, i, length);
            }
            i += length;
        }
        return kept.ToString();
    }

    private static bool IsClean(string typed)
    {
        if (typed.Length > MaxLength)
        {
            return false;
        }
        for (int i = 0; i < typed.Length;)
        {
            int length = char.IsHighSurrogate(typed[i]) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
            if (!Allowed(typed, i, length))
            {
                return false;
            }
            i += length;
        }
        return true;
    }

    private static bool Allowed(string text, int index, int length)
    {
        if (length == 2)
        {
            return true;
        }
        char c = text[index];
        if (char.IsSurrogate(c) || char.IsControl(c))
        {
            return false;
        }
        // Direction marks and overrides, and the line and paragraph separators.
        return CharUnicodeInfo.GetUnicodeCategory(c) is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }
}
