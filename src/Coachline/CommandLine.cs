/*
 * Turns the raw arguments into one immutable CommandLine record, or into a reason why they were
 * refused. Parse takes the command from the first argument, then walks the rest, checking each
 * option against that command before reading its value, and last tests what depends on several
 * arguments together. Each accepted option replaces the record with a changed copy, so a repeated
 * one such as "--level 1 --level 3" ends with the later value. Nothing here touches the disk:
 * whether a folder or file can be used is found out by Cli, which also prints the reason with the
 * usage text and exits with 2.
 */
using System.Globalization;

namespace Coachline;

/// <summary>
/// Help and Version are reached through options, and Window by giving no command word; the others
/// each have a word in Parse. Cli.Launch sends a kind it doesn't name to the window, so a new kind
/// needs a branch of its own in Cli as well as a word here.
/// </summary>
internal enum CommandKind
{
    Window,
    Play,
    Prefs,
    Bench,
    RenderMusic,
    Replay,
    Help,
    Version,
}

/// <summary>
/// The defaults are what a run gets when an option is absent. Null means "not given" and is kept
/// apart from real values: Cars 0 is a request for no cars, and a null DataDir makes Cli choose the
/// folder, a scratch one for Bench. Script, OutDir and ReplayFile are filled in for Play,
/// RenderMusic and Replay by the checks at the end of Parse, and Cli dereferences the first two on
/// that promise; a record built by hand skips those checks.
/// </summary>
internal sealed record CommandLine(
    CommandKind Kind,
    string? DataDir = null,
    bool Headless = false,
    string? Script = null,
    int Frames = 1800,
    string Scene = "GamePlay",
    string? OutDir = null,
    int Level = 0,
    int Vehicle = 0,
    int Width = 1280,
    int Height = 720,
    bool Bare = false,
    bool Intro = false,
    int? Cars = null,
    bool Autopilot = false,
    bool HumanAutopilot = false,
    bool? Msaa = null,
    bool AdsDebug = false,
    string? ReplayFile = null,
    int Speed = 1)
{
    /// <summary>
    /// Cli prints this to the output for --help and to the error stream after a refusal. It is
    /// plain text with no link to the parser, so a new or changed option has to be edited here by
    /// hand.
    /// </summary>
    public const string Usage = """
        usage:
          coachline [--data-dir DIR] [--autopilot]         open the window and play (the autopilot drives)
          --autopilot=human                                the autopilot drives on the keys, as a player would
          coachline prefs [--data-dir DIR]                 print every saved value: KEY TYPE VALUE
          coachline play [--headless] --script FILE [--data-dir DIR]
                                                           run a scenario; exit 0 passed, 1 failed, 2 script error
          coachline bench [--level N] [--vehicle N] [--frames N] [--size WxH] [--headless] [--bare] [--intro] [--cars N] [--data-dir DIR]
                                                           play a level under the autopilot and measure its drive
                                                           (level and vehicle counted from 0; --bare: the same meshes
                                                           with raylib alone, the floor; --intro: measure from the
                                                           level's start; --cars: that many cars in town)
          --size WxH                                       the window's size in pixels (play, bench or the default)
          coachline replay FILE [--headless] [--speed 1|2|4]
                                                           play a recorded run again (the replays folder of the data
                                                           folder keeps them) and check that it ends where the run
                                                           ended, to the bit; exit 0 it does, 1 it parts (the first
                                                           step where it does is named), 2 the file is refused.
                                                           In the window: Space pauses, 1 2 4 set the speed, C frees
                                                           the camera (drag or arrows to orbit, wheel to zoom), Esc quits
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
        // With no command word, i stays 0 and the first argument is read as an option of the
        // window. An empty first argument doesn't start with '-', so it is refused as an unknown
        // command.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            switch (args[0])
            {
                case "play": kind = CommandKind.Play; break;
                case "prefs": kind = CommandKind.Prefs; break;
                case "bench": kind = CommandKind.Bench; break;
                case "render-music": kind = CommandKind.RenderMusic; break;
                case "replay": kind = CommandKind.Replay; break;
                default: return (null, $"unknown command '{args[0]}'");
            }
            i = 1;
        }
        var line = new CommandLine(kind);
        for (; i < args.Count; i++)
        {
            string arg = args[i];
            // Moves i onto the value only when there is one, and the loop's own i++ then steps
            // past it: with "--level 2" at index 0, i becomes 1 here and 2 for the next round. On
            // null i stays put, and each caller turns that into an error.
            string? Value()
            {
                // A value never starts with '-': "--data-dir --help" is a missing folder, not one
                // named --help. A folder that does is written ./-name.
                return i + 1 < args.Count && !string.IsNullOrEmpty(args[i + 1]) && !args[i + 1].StartsWith('-') ? args[++i] : null;
            }
            // Decides which command takes which option, before any value is read. An option
            // handled in the switch below but absent here is unreachable; one listed here but not
            // handled there would be accepted and ignored, since that switch has no default.
            bool allowed = arg switch
            {
                "--help" or "-h" or "--version" => true,
                "--ads-debug" => kind is not CommandKind.RenderMusic,
                "--data-dir" => kind is not CommandKind.RenderMusic,
                "--headless" => kind is CommandKind.Play or CommandKind.Bench or CommandKind.Replay,
                "--speed" => kind is CommandKind.Replay,
                "--script" => kind is CommandKind.Play,
                "--scene" or "--frames" or "--level" or "--vehicle" or "--bare" or "--intro" or "--cars" => kind is CommandKind.Bench,
                "--size" => kind is CommandKind.Window or CommandKind.Play or CommandKind.Bench or CommandKind.Replay,
                "--autopilot" or "--autopilot=human" => kind is CommandKind.Window,
                "--msaa" => kind is CommandKind.Window or CommandKind.Play or CommandKind.Bench or CommandKind.Replay,
                _ => false,
            };
            if (!allowed)
            {
                // Bare arguments get here because the table above answers false for them. The
                // first is the folder; a second finds OutDir set and falls through to "unexpected
                // argument".
                if (kind == CommandKind.RenderMusic && !arg.StartsWith('-') && line.OutDir is null)
                {
                    line = line with { OutDir = arg };
                    continue;
                }
                if (kind == CommandKind.Replay && !arg.StartsWith('-') && arg.Length > 0 && line.ReplayFile is null)
                {
                    line = line with { ReplayFile = arg };
                    continue;
                }
                return (null, arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
            switch (arg)
            {
                // Returning at once skips the remaining arguments and the final checks, so "play
                // --help" works without a script. A mistake standing before it is still reported
                // first.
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
                    // Value() never returns an empty string, so "" here can only mean that the
                    // value was missing.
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
                        // Same as the default, but it also undoes an earlier on or off.
                        case "auto": line = line with { Msaa = null }; break;
                        default: return (null, "--msaa needs on, off or auto");
                    }
                    break;
                case "--bare":
                    line = line with { Bare = true };
                    break;
                case "--intro":
                    line = line with { Intro = true };
                    break;
                case "--cars":
                    // NumberStyles.None takes digits alone, so "+5", " 5" and "1,000" fail, as do
                    // a missing value and one too large for an int. No result can be negative,
                    // which is why only the upper bound is tested.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int cars) || cars > 512)
                    {
                        return (null, "--cars needs a whole number from 0 to 512");
                    }
                    line = line with { Cars = cars };
                    break;
                case "--autopilot":
                    line = line with { Autopilot = true };
                    break;
                case "--autopilot=human":
                    // Sets both flags because the human style is a variant of the autopilot. A
                    // plain --autopilot afterwards leaves HumanAutopilot on.
                    line = line with { Autopilot = true, HumanAutopilot = true };
                    break;
                case "--level" or "--vehicle":
                    {
                        // Both limits are the highest index, not a count: "--vehicle 1" is
                        // accepted and "--vehicle 2" refused.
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
                        // The length test must come first, as it guards parts[0] and parts[1] and
                        // also catches a null from a missing value. "1280X720" gives one part and
                        // "1x2x3" three, so both are refused. The bounds themselves are allowed.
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
                case "--speed":
                    // Compared as text, so "02" is refused as well as 3.
                    switch (Value())
                    {
                        case "1": line = line with { Speed = 1 }; break;
                        case "2": line = line with { Speed = 2 }; break;
                        case "4": line = line with { Speed = 4 }; break;
                        default: return (null, "--speed needs 1, 2 or 4");
                    }
                    break;
                case "--frames":
                    // Zero would pass the digits-only parse, so the lower bound is tested
                    // explicitly.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > 1_000_000)
                    {
                        return (null, "--frames needs a whole number from 1 to 1000000");
                    }
                    line = line with { Frames = frames };
                    break;
            }
        }
        // Requirements wait until the loop is done because options may come in any order.
        if (kind == CommandKind.Play && line.Script is null)
        {
            return (null, "play needs --script FILE");
        }
        // Only bench accepts --bare, so this can only refuse a bench run, whichever of the two
        // options came first.
        if (line.Bare && line.Headless)
        {
            return (null, "--bare draws with raylib: it needs the window, not --headless");
        }
        if (kind == CommandKind.Replay && line.ReplayFile is null)
        {
            return (null, "replay needs a replay file (the replays folder in the data folder keeps them)");
        }
        if (kind == CommandKind.RenderMusic && line.OutDir is null)
        {
            return (null, "render-music needs a folder");
        }
        return (line, null);
    }
}
