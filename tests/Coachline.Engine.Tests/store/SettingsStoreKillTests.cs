using System.Diagnostics;
using Coachline.StoreWriter;

namespace Coachline.Engine.Tests;

/// <summary>
/// Players quit by killing the game, and laptops run flat, in the middle of a save. These
/// tests kill a real process that saves in a loop and check what it left on disk.
/// </summary>
public sealed class SettingsStoreKillTests : IDisposable
{
    private const int Kills = 10;

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKillDuringASaveLeavesTheLastWholeSave()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var previous = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            var delay = random.Next(50, 300);
            var context = $"kill {kill + 1} after {delay} ms (seed {seed})";
            using (var writer = WriterProcess.Start(_folder.Prefs))
            {
                writer.WaitUntilSaving(context);
                Thread.Sleep(delay);
                writer.Kill();
            }

            var counter = AssertWholeSave(_folder.Prefs, context);
            // The writer went on from what it loaded and saved at least once before the kill.
            Assert.True(counter > previous, $"{context}: counter {counter} did not pass {previous}");
            previous = counter;

            // The backup is the save before, or the same one when the kill fell between
            // refreshing it and replacing the file.
            if (File.Exists(_folder.Backup))
            {
                var backup = AssertWholeSave(_folder.Backup, context);
                Assert.True(backup == counter || backup == counter - 1, $"{context}: backup {backup}, file {counter}");
            }
        }
    }

    private int AssertWholeSave(string path, string context)
    {
        _folder.Capture.Clear();
        using var store = _folder.Open(path);
        Assert.True(_folder.Capture.Entries.Count == 0, $"{context}: {string.Join("; ", _folder.Capture.Entries)}");

        var counter = store.GetInt(SaveLoop.CounterKey);
        Assert.True(store.GetString(SaveLoop.PadKey) == SaveLoop.PadFor(counter), $"{context}: the text is not the one of save {counter}");
        Assert.Equal(counter / 2f, store.GetFloat(SaveLoop.HalfKey));
        return counter;
    }

    /// <summary>The writer program, built next to the tests, run with the same dotnet.</summary>
    internal sealed class WriterProcess : IDisposable
    {
        private readonly Process _process;

        private WriterProcess(Process process) => _process = process;

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        public int ExitCode => _process.ExitCode;

        public string ErrorText => _process.StandardError.ReadToEnd();

        public static WriterProcess Start(string prefsPath, params string[] extra)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Coachline.StoreWriter.dll"));
            info.ArgumentList.Add(prefsPath);
            foreach (var arg in extra)
            {
                info.ArgumentList.Add(arg);
            }
            return new WriterProcess(Process.Start(info)!);
        }

        public void WaitUntilSaving(string context)
        {
            var line = _process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result != SaveLoop.ReadyLine)
            {
                Kill();
                Assert.Fail($"{context}: the writer never started saving: {_process.StandardError.ReadToEnd()}");
            }
        }

        public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

        public void Kill()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
            _process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }

        // dotnet test tells its children where the host is; otherwise it is on the PATH.
        internal static string DotnetHost()
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host))
            {
                return host;
            }
            var self = Environment.ProcessPath;
            return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
