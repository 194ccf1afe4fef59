namespace Coachline.Engine;

/// <summary>Text sizes in pixels, as the font that draws the text will make them.</summary>
public interface IFontMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Width of bold text; fonts without a bold face measure it as regular.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => MeasureWidth(text, fontSize);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless stand-in: every character is about half as wide as the font is tall.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        foreach (char c in text)
        {
            width += c switch
            {
                ' ' => 0.3f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                _ when char.IsUpper(c) => 0.66f,
                _ => 0.55f,
            };
        }
        return width * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
