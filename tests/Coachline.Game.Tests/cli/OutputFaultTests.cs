/*
 * Runs the built game under /bin/sh with one of its two output streams broken, and checks that the
 * exit code and the surviving stream are what the command would give anyway. Arrange prepares the
 * files and arguments for a command and states the expected result, RunWith applies the fault and
 * collects what was said, and the tests compare the two. Runs that reach the menu are followed by
 * a second, undisturbed prefs command, which shows that the save was written despite the fault.
 */
using System.Diagnostics;

namespace Coachline.Game.Tests.Cli;

/// <summary>
/// Standard output or standard error that cannot be written (a full disk behind the
/// redirect, a stream closed before the game started): the game drops what it cannot say and
/// ends with the exit code the run earned, never a crash code or an abort.
/// </summary>
public sealed class OutputFaultTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public enum Command
    {
        Help,
        BadArguments,
        PassingScenario,
        FailingScenario,
        ScriptError,
        Prefs,
    }

    public enum Stream
    {
        Output,
        Error,
    }

    public enum Fault
    {
        Full,
        Closed,
    }

    private string Data => Path.Combine(_temp.Path, "data");

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Builds the full cross product, 6 commands by 2 streams by 2 faults, which makes 24 cases. A
    /// value added to one of the enums joins by itself, but a new Command also needs its own branch
    /// in Arrange, or it runs as Prefs.
    /// </summary>
    public static TheoryData<Command, Stream, Fault> Cases()
    {
        var cases = new TheoryData<Command, Stream, Fault>();
        foreach (var command in Enum.GetValues<Command>())
        {
            foreach (var stream in Enum.GetValues<Stream>())
            {
                foreach (var fault in Enum.GetValues<Fault>())
                {
                    cases.Add(command, stream, fault);
                }
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stream_that_cannot_be_written_leaves_the_exit_code_the_run_earned(Command command, Stream stream, Fault fault)
    {
        var (args, expected, saysOnTheOtherStream) = Arrange(command);

        var run = RunWith(args, stream, fault, null);

        Assert.True(run.ExitCode == expected, $"exit {run.ExitCode}, not {expected}\n{run.Output}\n{run.Error}");
        // The stream that still works says what it always says.
        string other = stream == Stream.Output ? run.Error : run.Output;
        // A null here means the command has no text to look for on the stream that still works.
        // Help with a broken standard output is such a case: its usage text was due on the broken
        // stream.
        if (saysOnTheOtherStream(stream) is string text)
        {
            Assert.Contains(text, other, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("crashed", other, StringComparison.Ordinal);
        string log = Path.Combine(Data, "player.log");
        // Commands such as --help leave no player.log in the data folder, so the file is read only
        // when it exists.
        if (File.Exists(log))
        {
            Assert.DoesNotContain("unexpected error", File.ReadAllText(log), StringComparison.Ordinal);
        }
        if (command is Command.PassingScenario or Command.FailingScenario)
        {
            // HasStarted is read back by a fresh process with working streams, so the check rests
            // on what reached the disk and not on what the faulty run reported.
            var prefs = CliRun.Of("prefs", "--data-dir", Data);
            Assert.Contains("HasStarted int 1", prefs.Output, StringComparison.Ordinal);
        }
    }

    // With the window, the sound library writes to standard error by itself when there is no sound card.
    [Window.WindowTheory]
    [InlineData(Stream.Output, Fault.Full)]
    [InlineData(Stream.Output, Fault.Closed)]
    [InlineData(Stream.Error, Fault.Full)]
    [InlineData(Stream.Error, Fault.Closed)]
    public void A_scenario_in_the_window_passes_whatever_its_streams_are(Stream stream, Fault fault)
    {
        string script = Path.Combine(_temp.Path, "script.txt");
        File.WriteAllText(script, "wait-until scene MainMenu within 30\nwait-until pref HasStarted = 1 within 5\n");
        using var display = Window.XServer.Start();

        var run = RunWith(["play", "--script", script, "--data-dir", Data], stream, fault, display.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        // Only the standard output text is checked. With standard output broken, the remaining
        // stream may hold the sound library's own lines, so the exit code and the saved setting
        // have to do.
        if (stream == Stream.Error)
        {
            Assert.Contains("passed", run.Output, StringComparison.Ordinal);
        }
        Assert.Contains("HasStarted int 1", CliRun.Of("prefs", "--data-dir", Data).Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The returned function receives the broken stream, not the working one, and gives the text
    /// due on the other. Preparing the arguments also writes the script or the settings file, so
    /// this must run before RunWith.
    /// </summary>
    private (string[] Args, int Exit, Func<Stream, string?> OtherStreamSays) Arrange(Command command)
    {
        string Script(string text)
        {
            string file = Path.Combine(_temp.Path, "script.txt");
            File.WriteAllText(file, text);
            return file;
        }
        // Waiting for HasStarted makes sure the setting exists before the script ends; the later
        // prefs check depends on it.
        const string menu = "wait-until pref HasStarted = 1 within 5\n";
        switch (command)
        {
            case Command.Help:
                return (["--help"], 0, s => s == Stream.Error ? "coachline play" : null);
            case Command.BadArguments:
                return (["--no-such-option"], 2, s => s == Stream.Output ? "--no-such-option" : null);
            case Command.PassingScenario:
                return (["play", "--headless", "--script", Script(menu), "--data-dir", Data], 0, s => s == Stream.Error ? "passed" : null);
            case Command.FailingScenario:
                // The menu line comes first so that HasStarted is set before the expectation
                // fails. A failed expectation ends with 1, while the unreadable script of the next
                // case ends with 2.
                return (["play", "--headless", "--script", Script(menu + "expect scene Nowhere\n"), "--data-dir", Data], 1, s => s == Stream.Output ? "expected: scene Nowhere" : null);
            case Command.ScriptError:
                return (["play", "--headless", "--script", Script("drive fast\n"), "--data-dir", Data], 2, s => s == Stream.Output ? "unknown command 'drive'" : null);
            default:
                Directory.CreateDirectory(Data);
                using (var store = new Engine.SettingsStore(Path.Combine(Data, "prefs.json"), new Engine.Log()))
                {
                    store.SetInt("TotalCash", 500);
                }
                return (["prefs", "--data-dir", Data], 0, s => s == Stream.Error ? "TotalCash int 500" : null);
        }
    }

    /// <summary>Runs the game through the shell so that one stream is redirected to /dev/full or closed before it starts.</summary>
    private static CliRun RunWith(string[] args, Stream stream, Fault fault, string? display)
    {
        string fd = stream == Stream.Output ? "1" : "2";
        // Standard error with Closed gives "2>&-", and standard output with Full gives
        // "1>/dev/full", a device on which writes fail for lack of space.
        string redirect = fault == Fault.Full ? $"{fd}>/dev/full" : $"{fd}>&-";
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = "/",
        };
        start.ArgumentList.Add("-c");
        // After -c and the command text, the shell takes the next argument as $0 and the rest as
        // $@. The dotnet host is therefore $0, and coachline.dll and the game's arguments follow
        // with spaces and quotes intact. Because of exec the game replaces the shell, so the exit
        // code read below is the game's own.
        start.ArgumentList.Add($"exec \"$0\" \"$@\" {redirect}");
        start.ArgumentList.Add(GameProcess.DotnetHost());
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "coachline.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Inherited display variables are dropped so that a window can only open on the display
        // given by the caller.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment["LP_NUM_THREADS"] = Window.XServer.RenderThreads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A game that filled a pipe nobody was reading would
        // block, and the wait would run into its time limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within 120 s");
        }
        process.WaitForExit();
        return new CliRun(process.ExitCode, output.Result, error.Result);
    }
}
