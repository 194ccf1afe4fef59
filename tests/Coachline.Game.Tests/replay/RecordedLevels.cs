using Coachline.Game.Replays;
using Coachline.Game.Tests.Cli;

namespace Coachline.Game.Tests.Replay;

/// <summary>
/// Each of the five levels driven once by the autopilot through the command line, as a player's
/// game would record it, each in a data folder of its own; the replay tests share these runs.
/// </summary>
public sealed class RecordedLevels : IDisposable
{
    public const int Levels = 5;

    private readonly TempFolder _temp = new();

    public RecordedLevels()
    {
        var runs = Enumerable.Range(0, Levels).Select(level => Task.Run(() =>
        {
            string folder = Path.Combine(_temp.Path, "L" + level);
            // Both buses: the coach on the odd levels.
            var run = CliRun.Scenario($"""
                load GamePlay level {level} vehicle {level % 2}
                autopilot on
                wait-until active @Complete_Panel within 400
                wait 1
                """, folder);
            Assert.True(run.ExitCode == 0, run.Error + run.Output);
            return Path.Combine(folder, "data");
        })).ToArray();
        DataFolders = [.. runs.Select(t => t.Result)];
    }

    /// <summary>The data folder each level's run was played in.</summary>
    public string[] DataFolders { get; }

    /// <summary>The file of the level's run: its best, the only run of its level and bus.</summary>
    public string File(int level) => Path.Combine(DataFolders[level], ReplayShelf.FolderName, ReplayShelf.BestName(level, level % 2));

    public byte[] Bytes(int level) => System.IO.File.ReadAllBytes(File(level));

    public Replays.Replay Read(int level) => ReplayCodec.Read(Bytes(level), RunRecorder.GameVersion);

    /// <summary>A folder of the test's own, removed with the fixture.</summary>
    public string NewFolder(string name)
    {
        string path = Path.Combine(_temp.Path, name);
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose() => _temp.Dispose();
}
