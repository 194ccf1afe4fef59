/*
 * Tests the shelf that keeps finished runs on disk: one best run per level and bus, and a limited
 * number of others. The tests build tiny runs with Run, whose length is set by the step count
 * alone, save them through Shelf and then ask for best times, the list of other runs and the files
 * left in the folder. Some put files in place by hand first, to meet unreadable bytes, an older
 * format, clashing names or a folder that cannot be made. Log lines are captured so that warnings
 * can be checked.
 */
using Coachline.Engine;
using Coachline.Game.Replays;

namespace Coachline.Game.Tests.Replay;

/// <summary>
/// A new instance is made for each test case, so folder, log and captured lines start empty.
/// </summary>
public sealed class ReplayShelfTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly Log _log = new();
    private readonly CaptureLogSink _lines = new();

    public ReplayShelfTests() => _log.AddSink(_lines);

    /// <summary>
    /// Calls ReplayShelf.In again at each use, so the tests do not hold one shelf across a save and
    /// its checks.
    /// </summary>
    private ReplayShelf Shelf => ReplayShelf.In(_temp.Path, _log);

    public void Dispose() => _temp.Dispose();

    /// <summary>A run of level 1 with the city bus taking <paramref name="seconds"/> from its start button.</summary>
    private static Replays.Replay Run(double seconds, bool completed = true, int level = 0, int vehicle = 0) => new()
    {
        GameVersion = RunRecorder.GameVersion,
        Level = level,
        Vehicle = vehicle,
        Completed = completed,
        StartStep = 100,
        EndStep = 100 + (int)Math.Round(seconds / Time.FixedDeltaTime),
        Frames = [1f / 60f],
        Steps = [new ReplayStep(0, 4096, 0, 0)],
    };

    [Theory]
    [InlineData(120.0, true, 100.0, true)] // faster: the new best
    [InlineData(120.0, true, 130.0, false)] // slower: the best stays
    [InlineData(120.0, true, 120.0, false)] // as fast: the best stays
    [InlineData(120.0, false, 90.0, false)] // not completed: never a best, however quick
    public void The_best_time_is_replaced_only_by_a_better_completed_run(double best, bool completed, double seconds, bool newBest)
    {
        // The first completed run finds no best before it, so the out value is null and the run
        // takes the best place.
        Shelf.Save(Run(best), out var none);
        Assert.Null(none);

        string? path = Shelf.Save(Run(seconds, completed), out var bestBefore);

        // Times come from a whole number of steps, so they are compared to three decimals, not
        // exactly.
        Assert.Equal(best, bestBefore!.Value, 3);
        // The second argument is how many buses to look through: 2 covers vehicles 0 and 1.
        Assert.Equal(newBest ? seconds : best, Shelf.BestTime(0, 2)!.Value, 3);
        // Save returns where the run was put, which is the best-run path exactly when it became
        // the best.
        Assert.Equal(newBest, path == Path.Combine(Shelf.Folder, ReplayShelf.BestName(0, 0)));
        // Nothing is lost: the old best, or the slower run, is kept among the others.
        Assert.Single(Shelf.Runs());
    }

    [Fact]
    public void Best_runs_are_kept_per_level_and_bus_and_the_level_list_shows_the_faster_bus()
    {
        // Three different pairs of level and bus, so each run is the first of its pair and none is
        // moved to the others.
        Shelf.Save(Run(150, vehicle: 0), out _);
        Shelf.Save(Run(140, vehicle: 1), out _);
        Shelf.Save(Run(90, level: 1), out _);

        Assert.Equal(150, Shelf.Best(0, 0)!.RunSeconds, 3);
        Assert.Equal(140, Shelf.Best(0, 1)!.RunSeconds, 3);
        Assert.Equal(140, Shelf.BestTime(0, 2)!.Value, 3);
        Assert.Equal(90, Shelf.BestTime(1, 2)!.Value, 3);
        Assert.Null(Shelf.BestTime(2, 2));
        Assert.Empty(Shelf.Runs());
    }

    [Fact]
    public void The_last_twenty_other_runs_are_kept_and_the_oldest_go()
    {
        // At 100 s this stays the best; the later runs take 200 s or more and land among the
        // others.
        Shelf.Save(Run(100), out _);
        var written = new List<string>();
        for (int i = 0; i < ReplayShelf.KeptRuns + 5; i++)
        {
            written.Add(Shelf.Save(Run(200 + i), out _)!);
        }

        // The five oldest are gone and the rest are listed oldest first. The best run is not
        // counted in the limit, as the next check shows.
        Assert.Equal(written[^ReplayShelf.KeptRuns..], Shelf.Runs());
        Assert.Equal(100, Shelf.BestTime(0, 1)!.Value, 3);
    }

    [Fact]
    public void Runs_kept_in_the_same_millisecond_stay_in_the_order_they_were_written()
    {
        // What the shelf names runs saved within one millisecond of each other: the first
        // without a number, the next ones numbered.
        string[] names = ["run-20200101-120000-999", "run-20200101-120001-123", "run-20200101-120001-123-001", "run-20200101-120001-123-002"];
        Directory.CreateDirectory(Shelf.Folder);
        // Written newest first, so the order of writing contradicts the names and the list has to
        // come from the names.
        foreach (var name in names.Reverse())
        {
            File.WriteAllBytes(Path.Combine(Shelf.Folder, name + ReplayShelf.Extension), ReplayCodec.Write(Run(200)));
        }

        // In ordinal order '-' sorts before '.', so whole file names would put 123-001 ahead of
        // plain 123; the order has to be taken without the extension.
        Assert.Equal(names, Shelf.Runs().Select(Path.GetFileNameWithoutExtension));
        // Filling the shelf lets the oldest go first: the newest of the four stays longest.
        for (int i = 0; i < ReplayShelf.KeptRuns - 1; i++)
        {
            // Not completed, so the first of them cannot take the empty best place. Four files and
            // KeptRuns - 1 more make three too many, which leaves one of the four.
            Shelf.Save(Run(300 + i, completed: false), out _);
        }
        Assert.Equal(["run-20200101-120001-123-002"], Shelf.Runs().Select(Path.GetFileNameWithoutExtension).Where(n => n!.StartsWith("run-20200101-12", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_best_run_that_cannot_be_read_is_set_aside_not_overwritten()
    {
        Directory.CreateDirectory(Shelf.Folder);
        string best = Path.Combine(Shelf.Folder, ReplayShelf.BestName(0, 0));
        // Five bytes that are no replay stand in the best run's place.
        File.WriteAllBytes(best, [1, 2, 3, 4, 5]);

        Shelf.Save(Run(130), out var bestBefore);

        // No time could be read from the old file, so the save reports no earlier best and the new
        // run takes the place.
        Assert.Null(bestBefore);
        Assert.Equal(130, Shelf.BestTime(0, 1)!.Value, 3);
        string aside = Assert.Single(Directory.GetFiles(Shelf.Folder, "*.unreadable-*"));
        // The bytes are moved aside unchanged, so the file can still be examined.
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(aside));
        Assert.True(_lines.Contains("could not be read; it was moved to"));
    }

    /// <summary>Runs written before replays kept their seed and adverts still hold their best times: nothing is set aside.</summary>
    [Fact]
    public void A_best_run_of_the_older_format_keeps_its_time_and_is_beaten_only_by_a_faster_run()
    {
        Directory.CreateDirectory(Shelf.Folder);
        string best = Path.Combine(Shelf.Folder, ReplayShelf.BestName(0, 0));
        // Written in format 1, which the replay command refuses to play but from which the shelf
        // still reads the time.
        File.WriteAllBytes(best, ReplayCodec.Write(Run(150), format: 1));

        Shelf.Save(Run(160), out var slower);
        Assert.Equal(150, slower!.Value, 3);
        Assert.Equal(150, Shelf.BestTime(0, 1)!.Value, 3);
        Shelf.Save(Run(140), out var faster);

        Assert.Equal(150, faster!.Value, 3);
        Assert.Equal(140, Shelf.BestTime(0, 1)!.Value, 3);
        Assert.Empty(Directory.GetFiles(Shelf.Folder, "*.unreadable-*"));
        // The 160 s run went straight to the others, and the 150 s one joined it when 140 s took
        // its place.
        Assert.Equal(2, Shelf.Runs().Count);
    }

    [Fact]
    public void A_folder_that_refuses_the_file_loses_the_run_with_a_warning_and_nothing_else()
    {
        // A plain file already has the folder's name, so the folder cannot be created.
        File.WriteAllText(Path.Combine(_temp.Path, ReplayShelf.FolderName), "a file where the folder should be");

        // The failure comes back as a null path and a log line, not as an exception.
        Assert.Null(Shelf.Save(Run(100), out _));
        Assert.True(_lines.Contains("replay: the run could not be kept"));
    }
}
