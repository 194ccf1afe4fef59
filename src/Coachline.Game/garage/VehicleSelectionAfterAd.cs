/*
 * Runs the garage screen from two pieces of lasting state: the shown vehicle's index, kept across
 * scenes, and one saved flag per vehicle, where 1 means unlocked. The arrow handlers move the
 * index, then refresh the price and call SetVehicle, which redraws lock, buttons, coins and model
 * from that state. Coin and advert purchases write the flag of whichever vehicle is shown at that
 * moment. Selecting a vehicle starts a sequence that swaps the garage panel for the mode panel
 * behind a loading panel.
 */
#pragma warning disable IDE1006 // names the scenes and level scripts know
using System.Globalization;
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Menu;
using Coachline.Game.Shell;

namespace Coachline.Game.Garage;

/// <summary>
/// The garage: one vehicle shown at a time, stepped through with the previous and next
/// buttons; a locked vehicle shows its price, the lock and the two buy buttons (coins, or a
/// rewarded advert), an unlocked one the select button that leads on to the mode panel.
/// The shown vehicle is the chosen vehicle of the whole game.
/// </summary>
public sealed class VehicleSelectionAfterAd : Behaviour
{
    /// <summary>The coins a purchase takes, whatever the price: the price only decides whether it is allowed.</summary>
    public const int PurchaseCost = 1000;

    /// <summary>The garage on screen; the newest one wins.</summary>
    public static VehicleSelectionAfterAd? Instance
    {
        get => CrossSceneState.Current.Garage;
        set => CrossSceneState.Current.Garage = value;
    }

    /// <summary>0-based vehicle chosen in the garage; survives scene loads, 0 at app start.</summary>
    public static int _index
    {
        get => CrossSceneState.Current.VehicleIndex;
        set => CrossSceneState.Current.VehicleIndex = value;
    }

    /// <summary>Ad badges of the garage used in this run of the app, by button index (separate from the level screen's).</summary>
    public static Dictionary<int, bool> adShownForButton => CrossSceneState.Current.GarageAdBadges;

    public List<SceneObject?> Vehicle = [];
    /// <summary>
    /// Runs parallel to Vehicle: the same index picks the model here and its price there.
    /// </summary>
    public List<int> CarPrice = [];
    public List<SceneObject?> Buy_Buttons = [];
    public SceneObject? lockImage;
    public SceneObject? selectButton;
    public SceneObject? BtnLeft;
    public SceneObject? BtnRight;
    public Text? PriceText;
    public Text? totalCoins;
    public Text? coinText;
    public SceneObject? LowCash_Panel;
    public List<SceneObject?> GPanelBtns = [];
    public List<SceneObject?> VehiclesText_panl = [];
    public SceneObject? loadingpanel;
    public SceneObject? GaragePanel;
    public SceneObject? ModePanel;
    public List<Button?> UI_Buttons = [];

    public const float AdvertCheckSeconds = 1f;

    private Button? _left;
    private Button? _right;

    protected override void Start()
    {
        Singleton.Publish(ref CrossSceneState.Of(Host).Garage, this);
        GlobalSwitches.Apply(Host, volume: false);
        // Vehicle 0 is owned from the start. This must precede SetVehicle below, which would
        // otherwise draw it as locked on a new install.
        Prefs.SetInt(PrefKeys.Vehicle(0), 1);
        _left = BtnLeft?.GetComponent<Button>();
        _right = BtnRight?.GetComponent<Button>();
        SetVehicle();
    }

    protected override void Update()
    {
        if (_right is not null)
        {
            _right.Interactable = _index != 1;
        }
        if (_left is not null)
        {
            _left.Interactable = _index != 0;
        }
    }

    public void Left()
    {
        if (_index > 0)
        {
            _index--;
        }
        if (_index <= 0)
        {
            Log.Info("ok8");
        }
        ShowPrice();
        SetVehicle();
    }

    public void Right()
    {
        // Stops at the last vehicle without wrapping: with two vehicles, index 1 stays 1. An empty
        // list leaves the index unchanged.
        if (_index < Vehicle.Count - 1)
        {
            _index++;
        }
        ShowPrice();
        SetVehicle();
    }

    public void Buy_Coin() => BuyWithCoins();

    public void Buy_AD() => StartSequence(CheckInternet(), nameof(CheckInternet));

    public void CheckInternetConnection() => Buy_AD();

    public void Vehicle_Available()
    {
        UnlockShown();
        ShowUnlocked();
    }

    public void TextureUnlockBtn()
    {
        if (_index >= 0 && _index < VehiclesText_panl.Count)
        {
            VehiclesText_panl[_index]?.SetActive(true);
        }
    }

    public void SelectVehicle() => StartSequence(ModePnel(), nameof(ModePnel));

    public void Back() => Scenes.Load(GameScenes.MainMenu);

    /// <summary>
    /// BtnIndex must lie within UI_Buttons; an empty entry there is passed on as null.
    /// </summary>
    public void Reward_Ads(int BtnIndex) =>
        AdBadges.Use(Host, UI_Buttons[BtnIndex]?.SceneObject, BtnIndex, adShownForButton);

    /// <summary>Closes the low-cash panel and gives the garage's controls back.</summary>
    public void CloseLowCash()
    {
        LowCash_Panel?.SetActive(false);
        SetControlsEnabled(true);
    }

    public void SetVehicle()
    {
        // Any stored value other than 1 counts as locked.
        bool locked = Prefs.GetInt(PrefKeys.Vehicle(_index)) != 1;
        lockImage?.SetActive(locked);
        SetBuyButtons(locked);
        selectButton?.SetActive(!locked);
        if (totalCoins is not null)
        {
            totalCoins.Value = Number(Prefs.GetInt(PrefKeys.TotalCash));
        }
        // Switching everything off first means no earlier model stays visible; an index outside
        // the list then leaves the stage empty.
        DisableAllVehicles();
        if (_index >= 0 && _index < Vehicle.Count)
        {
            Vehicle[_index]?.SetActive(true);
        }
    }

    public void DisableAllVehicles()
    {
        foreach (var vehicle in Vehicle)
        {
            vehicle?.SetActive(false);
        }
    }

    public void BuyWithCoins()
    {
        try
        {
            int cash = Prefs.GetInt(PrefKeys.TotalCash);
            Log.Info("Cash Prize =" + Number(cash));
            // Having exactly the price is enough: with 5000 coins and a price of 5000, the
            // purchase goes through and 4000 remain. An index without a price throws here, before
            // any coins are taken, and ends in the catch below.
            if (cash < CarPrice[_index])
            {
                LowCash_Panel?.SetActive(true);
                Log.Info("Less Money Purchase Failed");
                // The garage buttons stay off until CloseLowCash turns them on again.
                SetControlsEnabled(false);
                return;
            }
            int left = cash - PurchaseCost;
            Prefs.SetInt(PrefKeys.TotalCash, left);
            if (coinText is not null)
            {
                coinText.Value = Number(left);
            }
            ShowUnlocked();
            Prefs.SetInt(PrefKeys.Vehicle(_index), 1);
            // The main menu shows its own coin count, so it is given the new balance if it exists.
            MainMenu.Instance?.ShowCoins(left);
        }
        catch (Exception e)
        {
            // A failed purchase leaves what was already done; the player sees no error.
            Log.Warning("Coin purchase stopped: " + e.Message);
        }
    }

    /// <summary>
    /// Passed to the advert call as its first callback; LoadInter is the second. It acts on the
    /// index current when it runs, not the one shown when the advert was requested.
    /// </summary>
    public void BuyCarWithAd()
    {
        ShowUnlocked();
        Prefs.SetInt(PrefKeys.Vehicle(_index), 1);
    }

    public void LoadInter()
    {
        UnlockShown();
        SetVehicle();
    }

    private IEnumerator<Wait> CheckInternet()
    {
        // The wait comes before the network test, so a connection that returns within that second
        // still counts. Offline, the sequence ends with nothing changed.
        yield return Wait.Seconds(AdvertCheckSeconds);
        if (!Device.IsNetworkReachable)
        {
            yield break;
        }
        Log.Info("Internet Connection Available");
        AdsController.Instance?.ShowRewardedInterstitialAd_Admob(BuyCarWithAd, LoadInter);
        UnlockShown();
        SetVehicle();
    }

    private IEnumerator<Wait> ModePnel()
    {
        // All three panels are needed; if one is missing, the press does nothing.
        if (loadingpanel is null || GaragePanel is null || ModePanel is null)
        {
            yield break;
        }
        var inner = CoveredTransition.SwapPanels(loadingpanel, GaragePanel, ModePanel);
        // Steps the transition by hand and passes each of its waits on, so this sequence lasts
        // exactly as long as the swap.
        while (inner.MoveNext())
        {
            yield return inner.Current;
        }
    }

    private void UnlockShown()
    {
        if (Prefs.GetInt(PrefKeys.Vehicle(_index)) != 1)
        {
            Prefs.SetInt(PrefKeys.Vehicle(_index), 1);
        }
    }

    private void ShowUnlocked()
    {
        lockImage?.SetActive(false);
        SetBuyButtons(false);
        selectButton?.SetActive(true);
    }

    private void SetBuyButtons(bool shown)
    {
        // Only the first two entries are switched, and a shorter list is accepted.
        for (int i = 0; i < Buy_Buttons.Count && i < 2; i++)
        {
            Buy_Buttons[i]?.SetActive(shown);
        }
    }

    private void SetControlsEnabled(bool enabled)
    {
        foreach (var control in GPanelBtns)
        {
            var button = control?.GetComponent<Button>();
            if (button is not null)
            {
                // Uses Enabled rather than Interactable because Update rewrites Interactable on
                // the arrows each frame and would undo the block.
                button.Enabled = enabled;
            }
        }
    }

    private void ShowPrice()
    {
        // An index without a price leaves the previous text in place.
        if (PriceText is not null && _index >= 0 && _index < CarPrice.Count)
        {
            PriceText.Value = Number(CarPrice[_index]);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
