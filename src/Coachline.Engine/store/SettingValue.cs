using System.Globalization;

namespace Coachline.Engine;

/// <summary>The three kinds of value the game remembers between runs.</summary>
public enum SettingType
{
    Int,
    Float,
    String,
}

/// <summary>One remembered value as the <c>coachline prefs</c> command shows it.</summary>
public readonly record struct SettingEntry(string Key, SettingType Type, string Value);

/// <summary>
/// A stored value: its type plus either the int, the float's bits or the text. Small and
/// copied by value, so reads out of the dictionary allocate nothing.
/// </summary>
internal readonly struct SettingValue : IEquatable<SettingValue>
{
    private readonly int _bits;
    private readonly string? _text;

    private SettingValue(SettingType type, int bits, string? text)
    {
        Type = type;
        _bits = bits;
        _text = text;
    }

    public SettingType Type { get; }

    public int Int => _bits;

    public float Float => BitConverter.Int32BitsToSingle(_bits);

    public string String => _text ?? "";

    public static SettingValue FromInt(int value) => new(SettingType.Int, value, null);

    public static SettingValue FromFloat(float value) =>
        new(SettingType.Float, BitConverter.SingleToInt32Bits(value), null);

    public static SettingValue FromString(string value) => new(SettingType.String, 0, value);

    /// <summary>Text for the prefs command: floats in the shortest form that reads back exactly.</summary>
    public string ToDisplayString() => Type switch
    {
        SettingType.Int => Int.ToString(CultureInfo.InvariantCulture),
        SettingType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String,
    };

    // Floats compare by bits so that writing NaN twice, or -0 over 0, is judged correctly
    // when deciding whether a write changed anything.
    public bool Equals(SettingValue other) =>
        Type == other.Type && _bits == other._bits && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Type, _bits, _text);

    public static bool operator ==(SettingValue left, SettingValue right) => left.Equals(right);

    public static bool operator !=(SettingValue left, SettingValue right) => !left.Equals(right);
}

/// <summary>What <c>coachline prefs</c> shows: the values, or why there are none, and a note.</summary>
public sealed record PrefsView(IReadOnlyList<SettingEntry> Entries, string? Damage, string? Note);

/// <summary>A save file the user running the game may not read (or whose folder it may not enter).</summary>
public sealed class PrefsAccessException(string path, string reason)
    : IOException($"{path} may not be read by this user ({reason})")
{
    public string FilePath { get; } = path;
}
