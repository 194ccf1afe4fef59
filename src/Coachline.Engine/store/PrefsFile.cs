using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Coachline.Engine;

/// <summary>
/// Reads and writes prefs.json. Players open this file to fix a name or a volume by hand, so
/// it is indented, keys are sorted, and accented and non-Latin text is written as it is
/// (emoji still come out as \u escapes; they read back the same). Each value is an object
/// whose only member names its type, which keeps 1 (an int) apart from 1.0 (a float):
/// <code>
/// { "version": 1, "values": { "TotalCash": { "int": 500 }, "musicvolume": { "float": 0.3 } } }
/// </code>
/// A float that is not a finite number is written as the string "NaN", "Infinity" or
/// "-Infinity", because JSON has no number for it.
/// </summary>
internal static class PrefsFile
{
    public const int Version = 1;

    private const string IntName = "int";
    private const string FloatName = "float";
    private const string StringName = "string";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + keys.Length * 48);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            foreach (var key in keys)
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Type)
                {
                    case SettingType.Int:
                        writer.WriteNumber(IntName, value.Int);
                        break;
                    case SettingType.Float when float.IsFinite(value.Float):
                        writer.WriteNumber(FloatName, value.Float);
                        break;
                    case SettingType.Float:
                        writer.WriteString(FloatName, NonFiniteName(value.Float));
                        break;
                    default:
                        writer.WriteString(StringName, value.String);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        var bytes = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(bytes);
        bytes[^1] = (byte)'\n';
        return bytes;
    }

    /// <summary>
    /// Parses a whole file. Anything short of a complete, well-typed file is refused with a
    /// reason for the log: a half-read file must never be taken for the player's settings.
    /// </summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, SettingValue> values, out string reason)
    {
        values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        // Some editors add a byte-order mark when a player saves the file by hand.
        var json = new ReadOnlyMemory<byte>(bytes);
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            reason = ReadRoot(document.RootElement, values);
        }
        catch (JsonException e)
        {
            reason = "not valid JSON (" + e.Message + ")";
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 is only found when a string is decoded.
            reason = "not valid text (" + e.Message + ")";
        }

        if (reason.Length > 0)
        {
            values.Clear();
            return false;
        }
        return true;
    }

    private static string ReadRoot(JsonElement root, Dictionary<string, SettingValue> values)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "the top level is not an object";
        }
        // The parser keeps the last of two members of one name; a file with two "values"
        // would silently drop the first set, so, like a key twice below, it counts as damage.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                return $"the member \"{member.Name}\" appears twice at the top level";
            }
        }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
        {
            return "no version number";
        }
        if (!version.TryGetInt32(out var number) || number != Version)
        {
            return $"version {version.GetRawText()} is not one this game reads";
        }
        if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            return "no \"values\" object";
        }

        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
            {
                return $"the value of \"{entry.Name}\" is not one of {{\"int\": n}}, {{\"float\": x}}, {{\"string\": \"text\"}}";
            }
            // The game never writes a key twice; a file that does was damaged or mis-edited,
            // and guessing which one the player meant is worse than using the backup.
            if (!values.TryAdd(entry.Name, value))
            {
                return $"the key \"{entry.Name}\" appears twice";
            }
        }
        return "";
    }

    private static bool TryReadValue(JsonElement element, out SettingValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using var members = element.EnumerateObject();
        if (!members.MoveNext())
        {
            return false;
        }
        var member = members.Current;
        if (members.MoveNext())
        {
            return false;
        }

        var data = member.Value;
        switch (member.Name)
        {
            case IntName when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out var i):
                value = SettingValue.FromInt(i);
                return true;
            case FloatName when data.ValueKind == JsonValueKind.Number
                                && data.TryGetSingle(out var f) && float.IsFinite(f):
                value = SettingValue.FromFloat(f);
                return true;
            case FloatName when data.ValueKind == JsonValueKind.String
                                && TryParseNonFinite(data.GetString(), out var nonFinite):
                value = SettingValue.FromFloat(nonFinite);
                return true;
            case StringName when data.ValueKind == JsonValueKind.String:
                value = SettingValue.FromString(data.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0f ? "Infinity" : "-Infinity";

    private static bool TryParseNonFinite(string? text, out float value)
    {
        switch (text)
        {
            case "NaN":
                value = float.NaN;
                return true;
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }
}
