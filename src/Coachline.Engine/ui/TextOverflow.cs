namespace Coachline.Engine;

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Every line is drawn, past the rectangle's edges if need be.</summary>
    Overflow,

    /// <summary>Only the lines that fit are drawn (at least one); a line wider than the rectangle is cut.</summary>
    Truncate,

    /// <summary>As <see cref="Truncate"/>, with "..." where text was left out.</summary>
    Ellipsis,
}
