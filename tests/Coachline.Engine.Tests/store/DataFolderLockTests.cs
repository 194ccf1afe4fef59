namespace Coachline.Engine.Tests;

/// <summary>
/// The data folder's lock as a copy starting up meets it: a holder that lets go within the
/// lock's patience (a copy just exiting, a child of some other program between its fork and
/// its exec) does not make the new copy refuse to start; one that keeps it does.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(80, true)]
    [InlineData(-1, false)]
    public void A_lock_let_go_within_the_patience_is_taken_and_one_kept_is_refused(int releaseAfterMs, bool taken)
    {
        var first = DataFolderLock.TryOwn(_folder.Root, TimeSpan.Zero, out string problem);
        Assert.True(first is not null, problem);
        // A thread of its own lets go: a pool timer can wait on a pool the other tests keep busy,
        // longer than the patience.
        var release = new Thread(() =>
        {
            Thread.Sleep(releaseAfterMs);
            first.Dispose();
        }) { IsBackground = true };
        if (releaseAfterMs >= 0)
        {
            release.Start();
        }
        long start = Environment.TickCount64;

        using var second = DataFolderLock.TryOwn(_folder.Root, TimeSpan.FromMilliseconds(600), out problem);

        long waited = Environment.TickCount64 - start;
        if (releaseAfterMs >= 0)
        {
            release.Join();
        }
        first.Dispose();
        Assert.Equal(taken, second is not null);
        if (taken)
        {
            Assert.Equal("", problem);
        }
        else
        {
            Assert.Contains($"the game is already running with the data folder {_folder.Root}", problem, StringComparison.Ordinal);
            Assert.True(waited >= 550, $"refused after {waited} ms, before its patience ran out");
        }
    }
}
