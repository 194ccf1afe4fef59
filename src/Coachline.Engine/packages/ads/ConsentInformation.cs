using System.Text;

namespace Coachline.Engine.Ads;

/// <summary>
/// The player's consent to adverts. The answer given on the consent form is remembered in the
/// data folder (<see cref="FileName"/>) and read back at the next start, so the form is asked
/// once; without a data folder it lives only as long as the game.
/// </summary>
public sealed class ConsentInformation
{
    public const string FileName = "consent.txt";

    /// <summary>The answer is one short line; anything much larger is not one of ours and is never read.</summary>
    public const long MaxFileBytes = 1024;

    public const string BackupSuffix = ".bak";

    private readonly MobileAds _network;
    private readonly List<Action<FormError?>> _formCallbacks = [];
    private bool _loaded;
    private ConsentStatus _status;
    private bool _personalised;

    internal ConsentInformation(MobileAds network) => _network = network;

    public ConsentStatus ConsentStatus
    {
        get
        {
            LoadOnce();
            return _status;
        }
    }

    /// <summary>True when the player accepted personalised adverts; false after a decline.</summary>
    public bool PersonalisedAds
    {
        get
        {
            LoadOnce();
            return _personalised;
        }
    }

    public bool IsFormShowing => _formCallbacks.Count > 0;

    public bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Asks whether consent is needed here; <paramref name="completed"/> gets null or the error.</summary>
    public void Update(ConsentRequestParameters parameters, Action<FormError?> completed)
    {
        LoadOnce();
        _network.Post(_network.Settings.ConsentUpdateSeconds, () =>
        {
            if (_network.Settings.ConsentUpdateFails)
            {
                completed(new FormError(2, "Consent information could not be updated: no connection to the consent service."));
                return;
            }
            if (_status is ConsentStatus.Unknown)
            {
                _status = _network.Settings.ConsentRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
            }
            completed(null);
        });
    }

    /// <summary>Shows the consent form when consent is required; <paramref name="completed"/> runs once the player answered (or at once).</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> completed)
    {
        if (ConsentStatus != ConsentStatus.Required)
        {
            _network.Post(0, () => completed(null));
            return;
        }
        _formCallbacks.Add(completed);
        if (_formCallbacks.Count == 1)
        {
            _network.Overlay.ShowConsentForm();
        }
    }

    /// <summary>The player's answer on the form.</summary>
    internal void Answer(bool accepted)
    {
        LoadOnce();
        _personalised = accepted;
        SetStatus(ConsentStatus.Obtained);
    }

    /// <summary>Sets the status as if the player or the region had decided it, and remembers it.</summary>
    public void SetStatus(ConsentStatus status)
    {
        LoadOnce();
        _status = status;
        if (_formCallbacks.Count == 0)
        {
            _personalised = status == ConsentStatus.Obtained;
        }
        Save();
        if (status != ConsentStatus.Required && _formCallbacks.Count > 0)
        {
            _network.Overlay.HideConsentForm();
            var callbacks = _formCallbacks.ToArray();
            _formCallbacks.Clear();
            foreach (var callback in callbacks)
            {
                _network.Post(0, () => callback(null));
            }
        }
    }

    private string? PathInDataFolder => _network.Host.DataFolder is string folder ? Path.Combine(folder, FileName) : null;

    private void LoadOnce()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        if (PathInDataFolder is not string path)
        {
            return;
        }
        switch (SmallFile.Read(path, MaxFileBytes, out var bytes, out var problem, refuseLinks: true))
        {
            case SmallFileResult.Missing:
                return;
            case SmallFileResult.Read:
                break;
            case SmallFileResult.NotRegular or SmallFileResult.TooLarge:
                // Not an answer the game wrote: kept aside for a look, and a fresh one is saved.
                var aside = SideFile.SetAside(path, TimeProvider.System);
                _network.Host.Log.Warning($"Consent file {path} is not one the game wrote ({problem}); "
                    + (aside is null ? "it is left as it is" : $"moved it to {aside}") + "; the consent form will be asked again.");
                return;
            default:
                _network.Host.Log.Warning($"Consent file {path} could not be read ({problem}); the consent form will be asked again.");
                return;
        }
        var words = Encoding.UTF8.GetString(bytes).Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length > 0 && ConsentStatuses.TryParse(words[0], out var saved) && saved is ConsentStatus.Obtained or ConsentStatus.NotRequired)
        {
            _status = saved;
            _personalised = words.Length < 2 || words[1] != "declined";
        }
        else
        {
            _network.Host.Log.Warning($"Consent file {path} was not understood; the consent form will be asked again.");
        }
    }

    private void Save()
    {
        if (PathInDataFolder is not string path)
        {
            return;
        }
        try
        {
            if (_status is ConsentStatus.Obtained or ConsentStatus.NotRequired)
            {
                var line = $"{ConsentStatuses.NameOf(_status)} {(_personalised ? "accepted" : "declined")}\n";
                string backup = path + BackupSuffix;
                SideFile.MakeWay(backup, MaxFileBytes, TimeProvider.System, out var warning);
                if (warning is not null)
                {
                    _network.Host.Log.Warning("Consent backup " + warning);
                }
                DurableFile.Replace(path, Encoding.UTF8.GetBytes(line), backup, MaxFileBytes);
            }
            else
            {
                DurableFile.TryDelete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _network.Host.Log.Warning($"Consent could not be saved to {path} ({e.Message}); it holds until the game closes.");
        }
    }
}
