using System.Globalization;

namespace Coachline;

internal enum CommandKind
{
    Window,
    Play,
    Prefs,
    Bench,
    RenderMusic,
    Help,
}

internal sealed record CommandLine(
    CommandKind Kind,
    string? DataDir = null,
    bool Headless = false,
    string? Script = null,
    int Frames = 600,
    string Scene = "MainMenu",
    string? OutDir = null,
    bool? Msaa = null,
    int WindowWidth = 1280,
    int WindowHeight = 720)
{
    public const string Usage = """
        usage:
          coachline [--data-dir DIR]                       open the window and play
          coachline prefs [--data-dir DIR]                 print every saved value: KEY TYPE VALUE
          coachline play [--headless] --script FILE [--data-dir DIR]
                                                           run a scenario; exit 0 passed, 1 failed, 2 script error
          --size WxH                                       with the window (play or the default): its size in pixels
          coachline bench [--headless] [--scene NAME] [--frames N] [--data-dir DIR]
                                                           measure frame time, allocations and memory
          coachline render-music DIR                       write the music tracks as WAV files
          --msaa on|off|auto                               4x multisampling in the window (auto: off on a software renderer)
          coachline --help
        """;

    /// <summary>Reads the arguments; null with a reason when they make no sense.</summary>
    public static (CommandLine? Line, string? Error) Parse(IReadOnlyList<string> args)
    {
        var kind = CommandKind.Window;
        int i = 0;
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            switch (args[0])
            {
                case "play": kind = CommandKind.Play; break;
                case "prefs": kind = CommandKind.Prefs; break;
                case "bench": kind = CommandKind.Bench; break;
                case "render-music": kind = CommandKind.RenderMusic; break;
                default: return (null, $"unknown command '{args[0]}'");
            }
            i = 1;
        }
        var line = new CommandLine(kind);
        for (; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                return i + 1 < args.Count && !string.IsNullOrEmpty(args[i + 1]) ? args[++i] : null;
            }
            bool allowed = arg switch
            {
                "--help" or "-h" => true,
                "--data-dir" => kind is not CommandKind.RenderMusic,
                "--headless" => kind is CommandKind.Play or CommandKind.Bench,
                "--script" => kind is CommandKind.Play,
                "--scene" or "--frames" => kind is CommandKind.Bench,
                "--msaa" => kind is CommandKind.Window or CommandKind.Play or CommandKind.Bench,
                "--size" => kind is CommandKind.Window or CommandKind.Play,
                _ => false,
            };
            if (!allowed)
            {
                if (kind == CommandKind.RenderMusic && !arg.StartsWith('-') && line.OutDir is null)
                {
                    line = line with { OutDir = arg };
                    continue;
                }
                return (null, arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
            switch (arg)
            {
                case "--help" or "-h":
                    return (line with { Kind = CommandKind.Help }, null);
                case "--headless":
                    line = line with { Headless = true };
                    break;
                case "--data-dir":
                    line = line with { DataDir = Value() ?? "" };
                    if (line.DataDir == "")
                    {
                        return (null, "--data-dir needs a folder");
                    }
                    break;
                case "--script":
                    line = line with { Script = Value() ?? "" };
                    if (line.Script == "")
                    {
                        return (null, "--script needs a file");
                    }
                    break;
                case "--scene":
                    line = line with { Scene = Value() ?? "" };
                    if (line.Scene == "")
                    {
                        return (null, "--scene needs a scene name");
                    }
                    break;
                case "--msaa":
                    switch (Value())
                    {
                        case "on": line = line with { Msaa = true }; break;
                        case "off": line = line with { Msaa = false }; break;
                        case "auto": line = line with { Msaa = null }; break;
                        default: return (null, "--msaa needs on, off or auto");
                    }
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 1_000_000)
                    {
                        return (null, "--frames needs a whole number from 1 to 1000000");
                    }
                    line = line with { Frames = frames };
                    break;
                case "--size":
                    if (!TryParseSize(Value(), out int width, out int height))
                    {
                        return (null, "--size needs a width and a height in pixels, such as 1280x720 (from 320x240 to 7680x4320)");
                    }
                    line = line with { WindowWidth = width, WindowHeight = height };
                    break;
            }
        }
        if (kind == CommandKind.Play && line.Script is null)
        {
            return (null, "play needs --script FILE");
        }
        if (kind == CommandKind.RenderMusic && line.OutDir is null)
        {
            return (null, "render-music needs a folder");
        }
        return (line, null);
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        int x = text?.IndexOf('x', StringComparison.Ordinal) ?? -1;
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 7680
            && height is >= 240 and <= 4320;
    }
}
