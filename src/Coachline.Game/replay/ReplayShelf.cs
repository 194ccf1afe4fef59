using System.Globalization;
using Coachline.Engine;

namespace Coachline.Game.Replays;

/// <summary>
/// The replays folder: the best completed run of each level and bus ("best-L1-V0.clrp"),
/// kept apart, and the last <see cref="KeptRuns"/> other runs ("run-….clrp"), the oldest
/// going as a new one comes. Every file is written whole or not at all, as the saved game is.
/// A file that cannot be read is left where it is and counts as absent.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const string Extension = ".clrp";
    public const int KeptRuns = 20;

    private readonly Log _log;

    public ReplayShelf(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The shelf of a data folder.</summary>
    public static ReplayShelf In(string dataFolder, Log log) => new(Path.Combine(dataFolder, FolderName), log);

    public string Folder { get; }

    public static string BestName(int level, int vehicle) =>
        string.Create(CultureInfo.InvariantCulture, $"best-L{level + 1}-V{vehicle}{Extension}");

    /// <summary>
    /// Keeps <paramref name="run"/>: as the best of its level and bus when it is completed and
    /// faster than the best so far (the old best joins the other runs), else among the other
    /// runs. Returns the path written, or null when the disk refused (the log says why).
    /// </summary>
    /// <param name="bestBefore">The best time of its level and bus before this run, if there was one.</param>
    public string? Save(Replay run, out double? bestBefore)
    {
        string bestPath = Path.Combine(Folder, BestName(run.Level, run.Vehicle));
        var best = TryRead(bestPath, quiet: true);
        bestBefore = best is { Completed: true } ? best.RunSeconds : null;
        try
        {
            Directory.CreateDirectory(Folder);
            if (best is null && File.Exists(bestPath))
            {
                // A best run that cannot be read is set aside, never overwritten: it may still be mended.
                string aside = bestPath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                File.Move(bestPath, aside);
                _log.Warning($"replay: {bestPath} could not be read; it was moved to {aside}");
            }
            byte[] bytes = ReplayCodec.Write(run);
            if (run.Completed && run.StartStep >= 0 && (bestBefore is not double before || run.RunSeconds < before))
            {
                if (File.Exists(bestPath))
                {
                    // The old best stays, as the newest of the other runs; the folder never holds half a file.
                    DurableFile.Write(NewRunPath(), File.ReadAllBytes(bestPath));
                }
                DurableFile.Write(bestPath, bytes);
                Prune();
                return bestPath;
            }
            string path = NewRunPath();
            DurableFile.Write(path, bytes);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"replay: the run could not be kept in {Folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The best completed run of a level with a bus, or null.</summary>
    public Replay? Best(int level, int vehicle)
    {
        var best = TryRead(Path.Combine(Folder, BestName(level, vehicle)), quiet: false);
        return best is { Completed: true, StartStep: >= 0 } ? best : null;
    }

    /// <summary>The best time of a level with any bus, in seconds, or null when it was never completed.</summary>
    public double? BestTime(int level, int vehicles)
    {
        double? best = null;
        for (int v = 0; v < vehicles; v++)
        {
            if (Best(level, v) is { } run && (best is null || run.RunSeconds < best))
            {
                best = run.RunSeconds;
            }
        }
        return best;
    }

    /// <summary>The other runs, oldest first.</summary>
    public IReadOnlyList<string> Runs()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        var runs = Directory.GetFiles(Folder, "run-*" + Extension);
        // Oldest first. Two runs kept in the same millisecond are "run-STAMP" and then
        // "run-STAMP-001": compared without the extension, the first one written comes first
        // ("-" sorts before "." and would put the second ahead of it).
        Array.Sort(runs, static (a, b) => string.CompareOrdinal(Path.GetFileNameWithoutExtension(a), Path.GetFileNameWithoutExtension(b)));
        return runs;
    }

    // A best time or a ghost does not need the same version: a run of an older game still shows where it drove.
    private Replay? TryRead(string path, bool quiet)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var result = SmallFile.Read(path, ReplayCodec.MaxFileBytes, out var bytes, out var problem);
        if (result != SmallFileResult.Read)
        {
            if (!quiet)
            {
                _log.Warning($"replay: {path} cannot be read: {problem}");
            }
            return null;
        }
        try
        {
            return ReplayCodec.Read(bytes, RunRecorder.GameVersion, anyVersion: true);
        }
        catch (ReplayFileException e)
        {
            _log.Warning($"replay: {path} is left as it is and not used: {e.Message}");
            return null;
        }
    }

    private string NewRunPath()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, "run-" + stamp + Extension);
        for (int n = 1; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"run-{stamp}-{n:000}{Extension}"));
        }
        return path;
    }

    private void Prune()
    {
        var runs = Runs();
        for (int i = 0; i < runs.Count - KeptRuns; i++)
        {
            try
            {
                File.Delete(runs[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"replay: an old run could not be removed: {e.Message}");
            }
        }
    }
}
