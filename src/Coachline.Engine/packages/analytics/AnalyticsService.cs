using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Coachline.Engine.Analytics;

/// <summary>
/// The simulated analytics service of one running game. Nothing leaves the machine: while
/// collection is on, every event is written as one JSON object a line, with the time, to
/// <see cref="FileName"/> in the data folder. Collection stays off when the data folder holds
/// a file named <see cref="OptOutFileName"/>, or when the dependency check is set to fail.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    public const string OptOutFileName = "analytics-off";
    public const string UserPropertySignUpMethod = "sign_up_method";

    /// <summary>Past this size the file is moved aside to <c>analytics.jsonl.1</c> and a new one begun.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly ConditionalWeakTable<GameHost, AnalyticsService> Services = [];

    private readonly GameHost _host;
    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly List<string> _recent = [];
    private AnalyticsPump? _pump;
    private bool _writeFailed;

    private AnalyticsService(GameHost host) => _host = host;

    public static AnalyticsService Of(GameHost host) => Services.GetValue(host, static h => new AnalyticsService(h));

    /// <summary>What the next dependency check answers.</summary>
    public DependencyStatus DependencyCheckResult { get; set; } = DependencyStatus.Available;

    public bool CollectionEnabled { get; private set; }

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;

    /// <summary>The JSON lines of the most recent events, oldest first (whether or not a file was written).</summary>
    public IReadOnlyList<string> RecentEvents => _recent;

    public string? FilePath => _host.DataFolder is string folder ? Path.Combine(folder, FileName) : null;

    private bool OptedOut => _host.DataFolder is string folder && File.Exists(Path.Combine(folder, OptOutFileName));

    /// <summary>Checks the service's dependencies; <paramref name="continuation"/> runs during a later frame on the game's thread.</summary>
    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> continuation)
    {
        var status = DependencyCheckResult;
        Pump.Post(() => continuation(status));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled && !OptedOut;
        if (enabled && OptedOut)
        {
            _host.Log.Info($"Analytics collection stays off: {OptOutFileName} is in the data folder");
        }
    }

    public void SetUserProperty(string name, string value) => _userProperties[name] = value;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name) => Write(name, []);

    public void LogEvent(string name, string parameterName, string parameterValue) => Write(name, [new Parameter(parameterName, parameterValue)]);

    public void LogEvent(string name, params Parameter[] parameters) => Write(name, parameters);

    private void Write(string name, Parameter[] parameters)
    {
        if (!CollectionEnabled)
        {
            return;
        }
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                json.WriteString(p.Name, p.Value);
            }
            json.WriteEndObject();
            if (_userProperties.Count > 0)
            {
                json.WriteStartObject("user");
                foreach (var (key, value) in _userProperties)
                {
                    json.WriteString(key, value);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        if (_recent.Count == 64)
        {
            _recent.RemoveAt(0);
        }
        _recent.Add(line);
        if (FilePath is not string path)
        {
            return;
        }
        try
        {
            Append(path, Encoding.UTF8.GetBytes(line + "\n"));
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
            {
                _host.Log.Warning($"Analytics events cannot be written to {path} ({e.Message}); they are kept in memory only.");
            }
            _writeFailed = true;
        }
    }

    /// <summary>
    /// Appends one line, without blocking and never through a link: a FIFO, a link or a folder
    /// at the file's name (or at the older half's) is set aside first, with one warning.
    /// </summary>
    private void Append(string path, byte[] line)
    {
        MakeWay(path);
        if (new FileInfo(path) is { Exists: true, Length: >= MaxFileBytes })
        {
            // Keep the file small: the older half of the history moves aside, replacing the previous one.
            MakeWay(path + ".1");
            File.Move(path, path + ".1", overwrite: true);
        }
        using var file = AppendOnlyFile.Open(path, followLinks: false);
        file.Write(line);
    }

    private void MakeWay(string path)
    {
        if (!SideFile.MakeWay(path, long.MaxValue, TimeProvider.System, out var warning) && _writeFailed)
        {
            return; // said once already
        }
        if (warning is not null)
        {
            _host.Log.Warning("Analytics: " + warning);
        }
    }

    private AnalyticsPump Pump
    {
        get
        {
            if (_pump is null || !Component.IsAlive(_pump))
            {
                _pump = _host.Scenes.Kept.CreateObject("AnalyticsService").AddComponent<AnalyticsPump>();
            }
            return _pump;
        }
    }
}

/// <summary>Runs the service's continuations during the frame, on the game's thread.</summary>
internal sealed class AnalyticsPump : Behaviour
{
    private readonly List<Action> _queue = [];
    private readonly List<Action> _running = [];

    public void Post(Action action) => _queue.Add(action);

    protected internal override void Update()
    {
        if (_queue.Count == 0)
        {
            return;
        }
        _running.AddRange(_queue);
        _queue.Clear();
        foreach (var action in _running)
        {
            action();
        }
        _running.Clear();
    }
}
