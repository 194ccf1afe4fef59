/*
 * Checks that a player.log that cannot be written costs the game at most some lines, and that a
 * healthy one is rotated, capped and escaped. The failure tests pass FileLogSink a path that
 * cannot be written and a StringWriter, then read the sink's complaints from that writer and its
 * state from Failing. The other file tests write through real sinks and read the result back from
 * disk. Retry timing depends on the clock handed to the sink, so ManualClock at the end lets a
 * test step past the wait without sleeping.
 */
using System.Diagnostics;

namespace Coachline.Engine.Tests;

/// <summary>
/// player.log lives on the player's disk, which fills up, gets a folder put in the log's
/// place or a link to a device. None of that may reach the game: the log reports once and
/// the game goes on.
/// </summary>
public sealed class LogSinkFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case finds a log or an
    /// obstacle left by another.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Computes a path and creates nothing, so a test may put a link, a folder or a FIFO there
    /// before a sink opens it.
    /// </summary>
    private string LogPath => Path.Combine(_folder.Root, "player.log");

    public enum Blocker
    {
        /// <summary>A full disk, as /dev/full reports it on every write.</summary>
        DiskFull,

        /// <summary>A folder named player.log.</summary>
        FolderInItsPlace,

        /// <summary>The data folder was removed under the game.</summary>
        FolderGone,

        /// <summary>A FIFO nobody reads: opening it for writing would wait for ever.</summary>
        FifoWithoutReader,
    }

    /// <summary>
    /// Puts the obstacle in place and returns the path to log to, so it has to run before the sink
    /// is built. FolderGone creates nothing: the missing "gone" folder is itself the obstacle.
    /// </summary>
    private string Block(Blocker blocker)
    {
        switch (blocker)
        {
            case Blocker.DiskFull:
                // Opening through this link succeeds and the write is what fails, so this case
                // reaches a later point of failure than a folder in the log's place does.
                File.CreateSymbolicLink(LogPath, "/dev/full");
                return LogPath;
            case Blocker.FolderInItsPlace:
                Directory.CreateDirectory(LogPath);
                return LogPath;
            case Blocker.FolderGone:
                return Path.Combine(_folder.Root, "gone", "player.log");
            default:
                MakeFifo(LogPath);
                return LogPath;
        }
    }

    [Theory]
    [InlineData(Blocker.DiskFull)]
    [InlineData(Blocker.FolderInItsPlace)]
    [InlineData(Blocker.FolderGone)]
    [InlineData(Blocker.FifoWithoutReader)]
    public void ALogThatCannotBeWrittenIsReportedOnceAndNeverThrows(Blocker blocker)
    {
        var path = Block(blocker);
        var problems = new StringWriter();
        var capture = new CaptureLogSink();
        var log = new Log();

        // Opening a FIFO for writing blocks until somebody reads it, so the constructor runs under
        // Blocking.Within instead of being called directly, where a regression could hang the test
        // run.
        using var sink = Blocking.Within(10, () => new FileLogSink(path, problems), "opening the log");
        // The broken sink goes in ahead of the capture. In the other order the capture would have
        // its entry before the failure, and the count of 50 would prove nothing.
        log.AddSink(sink);
        log.AddSink(capture);
        for (var i = 0; i < 50; i++)
        {
            log.Error($"line {i}");
        }

        // The lines after the broken sink still arrive, and the player hears of it once.
        Assert.Equal(50, capture.Entries.Count);
        // TrimEnd drops the final line break, which would otherwise give Split an empty last item
        // and make one report look like two.
        var report = Assert.Single(problems.ToString().TrimEnd().Split('\n'));
        Assert.Contains(path, report, StringComparison.Ordinal);
        Assert.Contains("goes on without it", report, StringComparison.Ordinal);
        Assert.True(sink.Failing);
    }

    [Fact]
    public void ALogThatFailedWritesAgainWhenItCanAndSaysWhatWasLost()
    {
        var clock = new ManualClock();
        var folder = Path.Combine(_folder.Root, "later");
        var path = Path.Combine(folder, "player.log");
        var problems = new StringWriter();
        // The "later" folder does not exist yet, so the sink starts out unable to write but must
        // still be constructed without throwing.
        using var sink = new FileLogSink(path, problems, clock, FileLogSink.DefaultMaxBytes);

        sink.Write(LogLevel.Info, "lost 1");
        sink.Write(LogLevel.Info, "lost 2");
        Directory.CreateDirectory(folder);
        // The folder is there by now, but the clock has not moved since the failure, so this line
        // is counted as lost as well. That makes the 3 in the warning below.
        sink.Write(LogLevel.Info, "lost 3"); // too soon to try again
        clock.Advance(TimeSpan.FromSeconds(10));
        sink.Write(LogLevel.Info, "back");

        var text = File.ReadAllText(path);
        Assert.Contains("warning: 3 lines before this one could not be written", text, StringComparison.Ordinal);
        // The sink puts something before the message, so just the end is compared. It also pins
        // the line ending to \n on whatever platform runs the test.
        Assert.EndsWith(" back\n", text, StringComparison.Ordinal);
        Assert.False(sink.Failing);
        Assert.Contains("again", problems.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALogThatFailsSecondsBeforeTheEndOfTheCalendarNeverThrows()
    {
        // Two seconds before the last representable time, a retry time further ahead than that
        // cannot be expressed, and plain DateTimeOffset addition would throw
        // ArgumentOutOfRangeException out of Write.
        var clock = new FixedClock(DateTimeOffset.MaxValue.AddSeconds(-2));
        var path = Path.Combine(_folder.Root, "not-yet", "player.log");
        var problems = new StringWriter();
        using var sink = new FileLogSink(path, problems, clock, FileLogSink.DefaultMaxBytes);

        sink.Write(LogLevel.Info, "lost");
        sink.Write(LogLevel.Info, "lost too");

        Assert.True(sink.Failing);
        Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void ASinkThatThrowsNeverReachesTheGameNorTheSinksAfterIt()
    {
        var capture = new CaptureLogSink();
        var log = new Log();
        // Added first, so its exception is thrown before the capture has had its turn.
        log.AddSink(new ThrowingSink());
        log.AddSink(capture);

        log.Warning("still here");

        Assert.Equal("still here", Assert.Single(capture.Entries).Message);

        // The store's own "could not save" line goes through the same log.
        var prefs = Path.Combine(_folder.Root, "no-such-folder", "prefs.json");
        var store = new SettingsStore(prefs, log);
        store.SetInt("TotalCash", 500);
        // Flush forces the save into the missing folder now. The resulting error line has to get
        // past ThrowingSink too before the capture sees it.
        store.Flush();
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not save", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoWritersOfOneLogNeverOverwriteEachOthersLines()
    {
        using var first = new FileLogSink(LogPath, TextWriter.Null);
        using var second = new FileLogSink(LogPath, TextWriter.Null);
        for (var i = 0; i < 20; i++)
        {
            first.Write(LogLevel.Info, $"first {i}");
            second.Write(LogLevel.Info, $"second {i}");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(40, lines.Length);
        for (var i = 0; i < 20; i++)
        {
            Assert.EndsWith($"first {i}", lines[2 * i], StringComparison.Ordinal);
            Assert.EndsWith($"second {i}", lines[2 * i + 1], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EachRunStartsANewLogAndTheLastFewRunsAreKept()
    {
        // Three runs more than the number of older logs kept: one is the current log, so the two
        // oldest runs must have been dropped by the end.
        for (var run = 1; run <= FileLogSink.KeptOlderRuns + 3; run++)
        {
            // Rotation comes before the sink opens the file, and the previous sink was disposed at
            // the end of its pass. On the first pass there is no log yet, which Rotate has to
            // accept.
            FileLogSink.Rotate(LogPath);
            using var sink = new FileLogSink(LogPath, TextWriter.Null);
            sink.Write(LogLevel.Info, $"run {run}");
        }

        var last = FileLogSink.KeptOlderRuns + 3;
        Assert.EndsWith($"run {last}\n", File.ReadAllText(LogPath), StringComparison.Ordinal);
        for (var older = 1; older <= FileLogSink.KeptOlderRuns; older++)
        {
            // Suffix .1 is the run just before the current one, and higher numbers are older.
            Assert.EndsWith($"run {last - older}\n", File.ReadAllText($"{LogPath}.{older}"), StringComparison.Ordinal);
        }
        Assert.False(File.Exists($"{LogPath}.{FileLogSink.KeptOlderRuns + 1}"));
    }

    [Fact]
    public void ALinkedLogStaysWhereThePlayerPointedIt()
    {
        var target = Path.Combine(_folder.Root, "elsewhere.log");
        File.WriteAllText(target, "old run\n");
        File.CreateSymbolicLink(LogPath, target);

        FileLogSink.Rotate(LogPath);

        // Renaming the path would have moved the link itself away and let the next run write a
        // plain file here, so rotation has to leave a link alone.
        Assert.Equal(target, new FileInfo(LogPath).LinkTarget);
        Assert.False(File.Exists(LogPath + ".1"));
    }

    [Fact]
    public void ARunThatLogsWithoutEndStopsAtTheCapWithOneLineSayingSo()
    {
        // The block form closes the sink before the file is read below.
        using (var sink = new FileLogSink(LogPath, TextWriter.Null, TimeProvider.System, maxBytes: 4096))
        {
            for (var i = 0; i < 1000; i++)
            {
                sink.Write(LogLevel.Error, $"the same error again, number {i}");
            }
        }

        var text = File.ReadAllText(LogPath);
        // The messages alone come to at least 30 characters each, so 1000 of them far exceed 4096.
        // The extra 200 leaves room for the closing notice.
        Assert.True(text.Length <= 4096 + 200, $"{text.Length} bytes");
        Assert.Single(text.Split('\n'), line => line.Contains("the rest of this run is not logged", StringComparison.Ordinal));
    }

    /// <summary>
    /// Passing int.MaxValue switches the cut off, so those rows test escaping alone. Letters
    /// outside ASCII stay as they are, while control characters and the direction override U+202E
    /// become visible escapes. In the last row 4 of 10 characters are kept, so the note counts the
    /// other 6.
    /// </summary>
    [Theory]
    [InlineData("plain text stays", int.MaxValue, "plain text stays")]
    [InlineData("red \u001B[31m", int.MaxValue, "red \\u001B[31m")]
    [InlineData("two\nlines\r", int.MaxValue, "two\\nlines\\r")]
    [InlineData("bell\u0007 and del\u007F and c1\u009B", int.MaxValue, "bell\\u0007 and del\\u007F and c1\\u009B")]
    [InlineData("abc\u202Eevil", int.MaxValue, "abc\\u202Eevil")]
    [InlineData("Zoë Ελένη", int.MaxValue, "Zoë Ελένη")]
    [InlineData("0123456789", 4, "0123… (6 more characters)")]
    public void TextFromOutsideIsEscapedAndCut(string text, int maxLength, string expected)
    {
        Assert.Equal(expected, Log.Escape(text, maxLength));
    }

    [Fact]
    public void ControlCharactersNeverReachTheLogFileRaw()
    {
        using (var sink = new FileLogSink(LogPath, TextWriter.Null))
        {
            sink.Write(LogLevel.Warning, "name \u001B]0;owned\u0007 typed");
        }

        var text = File.ReadAllText(LogPath);
        Assert.DoesNotContain('\u001B', text);
        Assert.Contains("name \\u001B]0;owned\\u0007 typed", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the mkfifo command, as .NET has no call of its own for making a FIFO. The wait is
    /// needed because ExitCode throws while the process is still running.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device");
    }
}

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    /// <summary>
    /// Moves what GetUtcNow returns and nothing else: timers and timestamps inherited from
    /// TimeProvider keep running on real time.
    /// </summary>
    public void Advance(TimeSpan by) => _now += by;
}
