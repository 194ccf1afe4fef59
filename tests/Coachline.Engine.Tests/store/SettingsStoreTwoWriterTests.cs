/*
 * Runs real writer processes against one prefs.json and reads the file from the test while they
 * save. Each test waits until a writer reports that it is saving, then lets ReadWhileSaving poll
 * the file for the length of Watch. That method checks each save it reads and returns the writer
 * ids found inside, which the tests compare with the process ids they started.
 */
using Coachline.StoreWriter;
using WriterProcess = Coachline.Engine.Tests.SettingsStoreKillTests.WriterProcess;

namespace Coachline.Engine.Tests;

/// <summary>
/// Two programs saving one prefs.json at once, while a third reads it: every read must be
/// one whole save. With the game's own data-folder lock the second never starts saving.
/// </summary>
public sealed class SettingsStoreTwoWriterTests : IDisposable
{
    private static readonly TimeSpan Watch = TimeSpan.FromSeconds(3);

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TwoWritersSavingInALoopNeverLeaveABrokenFile()
    {
        using var first = WriterProcess.Start(_folder.Prefs);
        using var second = WriterProcess.Start(_folder.Prefs);
        first.WaitUntilSaving("first writer");
        second.WaitUntilSaving("second writer");

        var (reads, writers) = ReadWhileSaving();

        Assert.True(reads > 50, $"only {reads} reads");
        // Each id seen must belong to one of the two processes, but both need not be seen, as
        // timing decides whose saves the reads catch.
        Assert.Subset(new HashSet<string> { first.Id.ToString(), second.Id.ToString() }, writers);
    }

    [Fact]
    public void TheSecondOwnerOfAFolderLeavesAtOnceAndNeverWritesIntoIt()
    {
        using var first = WriterProcess.Start(_folder.Prefs, SaveLoop.OwnFlag);
        first.WaitUntilSaving("first writer");
        using var second = WriterProcess.Start(_folder.Prefs, SaveLoop.OwnFlag);

        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "the second writer did not leave");
        Assert.Equal(2, second.ExitCode);
        // TrimEnd removes the final line break, so Single holds only if the refusal is one line,
        // with no stack trace.
        var message = Assert.Single(second.ErrorText.TrimEnd().Split('\n'));
        Assert.Contains($"already running with the data folder {_folder.Root}", message, StringComparison.Ordinal);

        var (_, writers) = ReadWhileSaving();
        // The first writer is still saving, so its id alone must turn up.
        Assert.Equal(first.Id.ToString(), Assert.Single(writers));
    }

    /// <summary>Reads prefs.json over and over; every read must be one whole save.</summary>
    private (int Reads, HashSet<string> Writers) ReadWhileSaving()
    {
        var writers = new HashSet<string>();
        var reads = 0;
        var end = DateTime.UtcNow + Watch;
        while (DateTime.UtcNow < end)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(_folder.Prefs);
            }
            catch (FileNotFoundException)
            {
                // No file at this instant is not counted as a read; any other read error fails the
                // test.
                continue;
            }
            reads++;
            Assert.True(PrefsFile.TryRead(bytes, out var values, out var reason), $"read {reads}: {bytes.Length} bytes, {reason}");
            var counter = values[SaveLoop.CounterKey].Int;
            // The text is derived from the counter, so a file mixed from two saves shows up as a
            // mismatch even when it parses.
            Assert.True(values[SaveLoop.PadKey].String == SaveLoop.PadFor(counter), $"read {reads}: the text is not the one of save {counter}");
            writers.Add(values[SaveLoop.WriterKey].String);
        }
        return (reads, writers);
    }
}
