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
    Version,
}

internal sealed record CommandLine(
    CommandKind Kind,
    string? DataDir = null,
    bool Headless = false,
    string? Script = null,
    int Frames = 600,
    string Scene = "GamePlay",
    string? OutDir = null,
    int Level = 0,
    int Vehicle = 0,
    int Width = 1280,
    int Height = 720,
    bool Bare = false,
    bool Autopilot = false,
    bool HumanAutopilot = false,
    bool? Msaa = null,
    bool AdsDebug = false)
{
    public const string Usage = """
        usage:
          coachline [--data-dir DIR] [--autopilot]         open the window and play (the autopilot drives)
          --autopilot=human                                the autopilot drives on the keys, as a player would
          coachline prefs [--data-dir DIR]                 print every saved value: KEY TYPE VALUE
          coachline play [--headless] --script FILE [--data-dir DIR]
                                                           run a scenario; exit 0 passed, 1 failed, 2 script error
          coachline bench [--level N] [--vehicle N] [--frames N] [--size WxH] [--headless] [--bare] [--data-dir DIR]
                                                           play a level under the autopilot and measure it
                                                           (level and vehicle counted from 0; --bare: raylib alone)
          --size WxH                                       the window's size in pixels (play, bench or the default)
          coachline render-music DIR                       write the music tracks as WAV files
          --msaa on|off|auto                               4x multisampling in the window (auto: off on a software renderer)
          coachline --help
          coachline --version                              print the version and the commit it was built from
          --ads-debug (any command but render-music)       write advert progress to the log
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
                // A value never starts with '-': "--data-dir --help" is a missing folder, not one
                // named --help. A folder that does is written ./-name.
                return i + 1 < args.Count && !string.IsNullOrEmpty(args[i + 1]) && !args[i + 1].StartsWith('-') ? args[++i] : null;
            }
            bool allowed = arg switch
            {
                "--help" or "-h" or "--version" => true,
                "--ads-debug" => kind is not CommandKind.RenderMusic,
                "--data-dir" => kind is not CommandKind.RenderMusic,
                "--headless" => kind is CommandKind.Play or CommandKind.Bench,
                "--script" => kind is CommandKind.Play,
                "--scene" or "--frames" or "--level" or "--vehicle" or "--bare" => kind is CommandKind.Bench,
                "--size" => kind is CommandKind.Window or CommandKind.Play or CommandKind.Bench,
                "--autopilot" or "--autopilot=human" => kind is CommandKind.Window,
                "--msaa" => kind is CommandKind.Window or CommandKind.Play or CommandKind.Bench,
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
                case "--version":
                    return (line with { Kind = CommandKind.Version }, null);
                case "--headless":
                    line = line with { Headless = true };
                    break;
                case "--ads-debug":
                    line = line with { AdsDebug = true };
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
                case "--bare":
                    line = line with { Bare = true };
                    break;
                case "--autopilot":
                    line = line with { Autopilot = true };
                    break;
                case "--autopilot=human":
                    line = line with { Autopilot = true, HumanAutopilot = true };
                    break;
                case "--level" or "--vehicle":
                    {
                        int most = arg == "--level" ? 4 : 1;
                        if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > most)
                        {
                            return (null, $"{arg} needs a number from 0 to {most}, counted from 0 as the game does");
                        }
                        line = arg == "--level" ? line with { Level = n } : line with { Vehicle = n };
                        break;
                    }
                case "--size":
                    {
                        string? size = Value();
                        var parts = size?.Split('x');
                        if (parts is not { Length: 2 }
                            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                            || w < 320 || h < 240 || w > 7680 || h > 4320)
                        {
                            return (null, "--size needs WIDTHxHEIGHT, such as 1280x720 (320x240 to 7680x4320)");
                        }
                        line = line with { Width = w, Height = h };
                        break;
                    }
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 1_000_000)
                    {
                        return (null, "--frames needs a whole number from 1 to 1000000");
                    }
                    line = line with { Frames = frames };
                    break;
            }
        }
        if (kind == CommandKind.Play && line.Script is null)
        {
            return (null, "play needs --script FILE");
        }
        if (line.Bare && line.Headless)
        {
            return (null, "--bare draws with raylib: it needs the window, not --headless");
        }
        if (kind == CommandKind.RenderMusic && line.OutDir is null)
        {
            return (null, "render-music needs a folder");
        }
        return (line, null);
    }
}
