namespace Coachline.Engine.Ads;

/// <summary>
/// A banner on the screen: created with a unit, a size and a position, then loaded. Once
/// loaded it shows itself (as real banners do) unless it was hidden; show and hide only
/// change whether it is visible.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAds _network;
    private bool _visible = true;
    private bool _loading;

    public BannerView(GameHost host, string adUnitId, AdSize size, AdPosition position)
    {
        _network = MobileAds.Of(host);
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True while the banner is on the screen.</summary>
    public bool IsVisible => IsLoaded && _visible && !IsDestroyed;

    public bool IsTestAd => AdUnits.IsTestUnit(AdUnitId);

    /// <summary>True while a load is on its way.</summary>
    public bool IsLoading => _loading && !IsDestroyed;

    /// <summary>The network's number of the last load asked for; -1 before the first.</summary>
    public int LoadRequest { get; private set; } = -1;

    /// <summary>The extras of the last load.</summary>
    public IReadOnlyDictionary<string, string> LastExtras { get; private set; } = new Dictionary<string, string>();

    internal ResponseInfo? Response { get; private set; }

    public event Action? OnBannerAdLoaded;

    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed)
        {
            return;
        }
        LastExtras = new Dictionary<string, string>(request.Extras, StringComparer.Ordinal);
        _loading = true;
        LoadRequest = _network.RequestFill(AdFormat.Banner, AdUnitId, error =>
        {
            if (IsDestroyed || !_loading)
            {
                return;
            }
            _loading = false;
            if (error is null)
            {
                IsLoaded = true;
                Response = _network.NextResponse();
                _network.Overlay.Refresh(this);
                OnBannerAdLoaded?.Invoke();
            }
            else
            {
                IsLoaded = false;
                _network.Overlay.Refresh(this);
                OnBannerAdLoadFailed?.Invoke(error);
            }
        });
    }

    public void Show()
    {
        _visible = true;
        _network.Overlay.Refresh(this);
    }

    public void Hide()
    {
        _visible = false;
        _network.Overlay.Refresh(this);
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        _loading = false;
        _network.Overlay.Remove(this);
    }

    public ResponseInfo? GetResponseInfo() => Response;

    public float GetHeightInPixels() => _network.Overlay.PixelSizeOf(this).Y;

    public float GetWidthInPixels() => _network.Overlay.PixelSizeOf(this).X;
}
