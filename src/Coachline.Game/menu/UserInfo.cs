#pragma warning disable IDE1006 // the names the profile screen's buttons and panels are bound to
using Coachline.Engine;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Menu;

/// <summary>
/// The profile screen: the player types a name and picks an avatar; saving moves on to the
/// menu panel behind the loading cover. A profile is stored on the first save that has a name;
/// without an avatar picked it keeps the face the badge already shows, the first one. Later
/// saves only change the name, and only when one was typed. Names are kept as typed, without
/// control characters, at most 24 long.
/// </summary>
public sealed class UserInfo : Behaviour
{
    public Text? Nameholder;
    public Text? MenuName;
    public Text? getname;
    public SceneObject? InfoPanel;
    public SceneObject? Manupanel;
    public SceneObject? lodinpanl;
    public SceneObject? Select_penel;
    public SceneObject? Info_Penel;
    public SceneObject? Save_Continue;
    public Image? MenuProfile;
    public Image? InfoProfile;
    public Texture?[] Pictures = [];
    public Texture?[] Info_Pics = [];
    public bool nameeeee;
    public bool profileeeee;
    public SceneObject?[] playerimages = [];
    public InputField? NAMEInpit;

    public const float LodSeconds = 2f;

    protected override void Start()
    {
        var ads = AdsController.Instance;
        ads?.ShowBannerAd_Admob(0);
        ads?.ShowBannerAd_Admob(1);
        if (Prefs.GetInt(PrefKeys.UserInfo) == 1)
        {
            SetText(getname, StoredName());
            SetPicture(InfoProfile, Pictures, Prefs.GetInt(PrefKeys.UserProfile));
        }
    }

    protected override void Update() => SetText(getname, StoredName());

    public void SelectProfile(int Index)
    {
        Prefs.SetInt(PrefKeys.UserProfile, Index);
        SetPicture(InfoProfile, Info_Pics, Index);
        SetPicture(MenuProfile, Pictures, Index);
        profileeeee = true;
        for (int k = 0; k < playerimages.Length; k++)
        {
            var avatar = playerimages[k];
            if (avatar is null)
            {
                continue;
            }
            var button = avatar.GetComponent<Button>();
            if (button is not null)
            {
                button.Enabled = k != Index;
            }
            if (avatar.ChildCount > 0)
            {
                avatar.GetChild(0).SetActive(k == Index);
            }
        }
    }

    public void SelectCountry(int Index)
    {
    }

    public void Save()
    {
        string typed = PlayerNames.Clean(NAMEInpit?.Text);
        if (typed.Length > 0)
        {
            nameeeee = true;
            SetText(Nameholder, typed);
        }
        Log.Info($"nameeeee: {nameeeee}, profileeeee: {profileeeee}");

        if (Prefs.GetInt(PrefKeys.UserInfo) != 0)
        {
            if (typed.Length > 0)
            {
                Prefs.SetString(PrefKeys.UserName, typed);
                SetText(MenuName, typed);
            }
            else
            {
                SetText(MenuName, StoredName());
            }
        }
        else if (nameeeee)
        {
            // A name typed and saved is kept even when no face was picked: the badge shows the
            // first face, and "UserProfile" unset reads as that one, so what the player typed
            // is never thrown away.
            Prefs.SetInt(PrefKeys.UserInfo, 1);
            Prefs.SetString(PrefKeys.UserName, typed);
            SetText(MenuName, typed);
            Prefs.Flush();
            nameeeee = false;
            profileeeee = false;
        }

        Save_lod();
        Prefs.SetInt(PrefKeys.ProfilePassed, 1);
        Prefs.Flush();
    }

    public void Save_lod()
    {
        if (lodinpanl is null || InfoPanel is null || Manupanel is null)
        {
            return;
        }
        StartSequence(CoveredTransition.SwapPanels(lodinpanl, InfoPanel, Manupanel), "Save_lod2");
    }

    public void lod() => StartSequence(loD(), nameof(loD));

    private IEnumerator<Wait> loD()
    {
        lodinpanl?.SetActive(true);
        yield return Wait.Seconds(LodSeconds);
        lodinpanl?.SetActive(false);
        Select_penel?.SetActive(true);
        Info_Penel?.SetActive(false);
        Save_Continue?.SetActive(true);
    }

    private string StoredName() => PlayerNames.Clean(Prefs.GetString(PrefKeys.UserName));

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private static void SetPicture(Image? image, Texture?[] pictures, int index)
    {
        if (image is not null && index >= 0 && index < pictures.Length)
        {
            image.Texture = pictures[index];
        }
    }
}
