using System.Text;
using System.Text.Json;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// What the .NET runtime wrote about a game process that died on a signal. A crash in native
/// code (raylib, the GL driver, the sound library) leaves nothing but exit code 139; with
/// <see cref="Environment"/> set, the runtime's createdump writes the crashed thread's stack to
/// a small JSON file, and a failing test can say where the process died.
/// </summary>
internal static class NativeCrashReport
{
    /// <summary>Frames of the crashed thread shown at most; the innermost ones say where.</summary>
    public const int FramesShown = 40;

    /// <summary>The variables that make the runtime write a report (and no dump) into <paramref name="folder"/> when the process crashes.</summary>
    public static IReadOnlyDictionary<string, string> Environment(string folder) => new Dictionary<string, string>
    {
        ["DOTNET_DbgEnableMiniDump"] = "1",
        ["DOTNET_EnableCrashReportOnly"] = "1",
        // createdump replaces %p with the process id and adds ".crashreport.json".
        ["DOTNET_DbgMiniDumpName"] = Path.Combine(folder, "coachline.%p"),
    };

    /// <summary>The report of process <paramref name="processId"/> in <paramref name="folder"/> as text, or null when it wrote none.</summary>
    public static string? Describe(string folder, int processId)
    {
        string path = Path.Combine(folder, $"coachline.{processId}.crashreport.json");
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return Describe(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException)
        {
            return $"native crash report {path} could not be read: {e.Message}";
        }
    }

    /// <summary>The crashed thread's frames, innermost first, one line each: module!symbol+offset.</summary>
    public static string Describe(string json)
    {
        using var document = JsonDocument.Parse(json);
        var payload = document.RootElement.GetProperty("payload");
        var text = new StringBuilder("native crash report");
        foreach (var thread in payload.GetProperty("threads").EnumerateArray())
        {
            if (!IsTrue(thread, "crashed"))
            {
                continue;
            }
            text.Append(", crashed thread ").Append(Text(thread, "native_thread_id")).Append(':');
            int shown = 0;
            foreach (var frame in thread.GetProperty("stack_frames").EnumerateArray())
            {
                if (shown++ == FramesShown)
                {
                    text.Append("\n  ...");
                    break;
                }
                text.Append("\n  ").Append(FrameLine(frame));
            }
            return text.ToString();
        }
        return text.Append(": no thread is marked as the one that crashed").ToString();
    }

    private static string FrameLine(JsonElement frame)
    {
        if (IsTrue(frame, "is_managed"))
        {
            string method = Text(frame, "method_name");
            string file = Text(frame, "filename");
            return method.Length > 0
                ? $"[managed] {method}{(file.Length > 0 ? " in " + file : "")}"
                : $"[managed] at {Text(frame, "native_address")}";
        }
        string module = Text(frame, "native_module");
        string symbol = Text(frame, "unmanaged_name");
        string offset = Text(frame, "native_image_offset");
        return $"{(module.Length > 0 ? module : "?")}!{(symbol.Length > 0 ? symbol : "?")} +{offset}";
    }

    private static bool IsTrue(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value)
        && (value.ValueKind == JsonValueKind.True || (value.ValueKind == JsonValueKind.String && value.GetString() == "true"));

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
