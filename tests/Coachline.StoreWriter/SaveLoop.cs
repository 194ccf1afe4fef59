using System.Globalization;
using Coachline.Engine;

namespace Coachline.StoreWriter;

/// <summary>
/// Saves over and over, each save changing a counter and a long text that both describe the
/// same number, so a reader can tell a whole save from a mix of two. Prints one line once the
/// first save is on disk, so the test knows when killing it is meaningful.
/// </summary>
public static class SaveLoop
{
    public const string CounterKey = "Counter";
    public const string PadKey = "Pad";
    public const string HalfKey = "Half";
    public const string WriterKey = "Writer";
    public const string OwnFlag = "--own";
    public const string ReadyLine = "saving";

    /// <summary>Gives up on its own in case the test that started it is gone without a kill.</summary>
    private const long MaxRunMilliseconds = 30_000;

    /// <summary>About 100 KB, so that a save takes long enough for kills to land inside it.</summary>
    public static string PadFor(int counter) =>
        counter.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + counter % 26), 100_000 + counter % 1000);

    /// <summary>
    /// With <c>--own</c> it first takes its data folder as the game does, and leaves with exit 2
    /// and the game's one-line message when another process has it.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != OwnFlag))
        {
            Console.Error.WriteLine("usage: Coachline.StoreWriter <prefs.json> [--own]");
            return 2;
        }

        var problem = "";
        using var owner = args.Length == 2
            ? DataFolderLock.TryOwn(Path.GetDirectoryName(Path.GetFullPath(args[0]))!, out problem)
            : null;
        if (args.Length == 2 && owner is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var log = new Log();
        log.AddSink(new ConsoleLogSink(minimum: LogLevel.Warning));
        var store = new SettingsStore(args[0], log);
        var writer = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

        // The test keeps our standard input open; when it ends, so do we.
        var parentGone = Task.Run(() => Console.In.ReadToEnd());
        var deadline = Environment.TickCount64 + MaxRunMilliseconds;
        var counter = store.GetInt(CounterKey);
        var announced = false;
        while (!parentGone.IsCompleted && Environment.TickCount64 < deadline)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetString(PadKey, PadFor(counter));
            store.SetFloat(HalfKey, counter / 2f);
            store.SetString(WriterKey, writer);
            store.Flush();
            if (!announced)
            {
                Console.Out.WriteLine(ReadyLine);
                Console.Out.Flush();
                announced = true;
            }
        }
        return 0;
    }
}
