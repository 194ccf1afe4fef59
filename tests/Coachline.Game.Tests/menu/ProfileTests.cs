/*
 * Follows the driver's profile from the name field and avatar buttons into the preferences, and
 * from there to the name and picture on the main panel. Most tests click through the profile
 * panel, save, and compare stored keys with what the menu shows; TwoStarts repeats the look after
 * a restart on the same folder. ProfilePassed decides whether a start opens on the profile panel
 * or the main panel, while UserInfo records that there is profile data to use. The last tests call
 * PlayerNames.Clean directly.
 */
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Menu;

public sealed class ProfileTests
{
    private const string Field = "Canvas/profilepnl/Card/NAMEInpit";
    private const string Save = "Canvas/profilepnl/Card/Save_Continue";
    private const string MenuName = "Canvas/Mainpanel/Profile/getname";
    private const string MenuAvatar = "Canvas/Mainpanel/Profile/InfoProfile";

    /// <summary>
    /// The number in the button's path is also the value stored under UserProfile and the index
    /// into AvatarPictures.All.
    /// </summary>
    private static string Avatar(int i) => $"Canvas/profilepnl/Card/Select_penel/Avatar{i}";

    [Fact]
    public void A_first_save_with_a_name_and_an_avatar_stores_the_profile_and_moves_to_the_menu_behind_the_cover()
    {
        using var game = new MenuGame();
        Assert.True(game.Active("Canvas/profilepnl"));
        Assert.False(game.Active("Canvas/Mainpanel"));
        Assert.Equal("0", game.Get<Text>("Canvas/Mainpanel/Coins/totalcoins").Value);

        // The name field has the keyboard as soon as the screen shows; the badge echoes what is typed.
        Assert.True(game.Get<InputField>(Field).IsFocused);
        // The badge shows the default name until something is typed.
        var badge = game.Get<Text>("Canvas/profilepnl/Card/Info_Penel/Nameholder");
        Assert.Equal("New driver", badge.Value);
        game.Type("Zoë");
        Assert.Equal("Zoë", badge.Value);
        game.Click(Avatar(2));
        // Taken just before the save, so that the comparison below leaves out requests made while
        // the menu opened.
        int mark = game.Ads.Requests.Count;
        game.Click(Save);

        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.UserInfo));
        Assert.Equal("Zoë", game.Prefs.GetString(PrefKeys.UserName));
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.UserProfile));
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.ProfilePassed));
        // The two flags in the log line tell whether a name was typed and whether an avatar was
        // picked.
        Assert.True(game.Captured.Contains("nameeeee: True, profileeeee: True"));
        Assert.True(game.Active("Canvas/LoadingPanel"));

        // The cover stays up for about 3 s: at 2.9 s the menu is still hidden, and at 3.1 s it has
        // replaced both the profile and the cover.
        game.Run(2.9);
        Assert.False(game.Active("Canvas/Mainpanel"));
        game.Run(0.2);
        Assert.True(game.Active("Canvas/Mainpanel"));
        Assert.False(game.Active("Canvas/profilepnl"));
        Assert.False(game.Active("Canvas/LoadingPanel"));
        // The order matters here: banner 2 goes up, the interstitial is requested, and the banner
        // is taken down last.
        Assert.Equal(["ShowBannerAd_Admob(2)", "ShowInterstitialAd_Admob()", "HideBannerAd_Admob(2)"], game.RequestsSince(mark));
        Assert.Equal("Zoë", game.Get<Text>(MenuName).Value);
        Assert.Same(AvatarPictures.All[2], game.Get<Image>(MenuAvatar).Texture);
    }

    /// <summary>A first start of the menu that does <paramref name="first"/>, then a second start on the same data folder.</summary>
    private static void TwoStarts(Action<MenuGame> first, Action<MenuGame> second)
    {
        // Declared first and so disposed last, after both games that use the folder.
        using var folder = new TempFolder();
        using (var game = new MenuGame(folder: folder.Path))
        {
            first(game);
        }
        using var again = new MenuGame(folder: folder.Path);
        second(again);
    }

    [Fact]
    public void A_first_save_with_a_name_and_no_avatar_keeps_the_name_with_the_face_the_badge_shows() => TwoStarts(
        first =>
        {
            first.Click(Field);
            first.Type("Ada");
            first.Click(Save);
            Assert.True(first.Captured.Contains("nameeeee: True, profileeeee: False"));
            Assert.Equal(1, first.Prefs.GetInt(PrefKeys.ProfilePassed));
            Assert.Equal(1, first.Prefs.GetInt(PrefKeys.UserInfo));
            Assert.Equal("Ada", first.Prefs.GetString(PrefKeys.UserName));
            // No avatar key is written when none was picked; the second start falls back to
            // picture 0.
            Assert.False(first.Prefs.HasKey(PrefKeys.UserProfile));
            first.Run(3.2);
            Assert.Equal("Ada", first.Get<Text>(MenuName).Value);
        },
        second =>
        {
            Assert.True(second.Active("Canvas/Mainpanel"));
            Assert.False(second.Active("Canvas/profilepnl"));
            Assert.Equal("Ada", second.Get<Text>(MenuName).Value);
            Assert.Same(AvatarPictures.All[0], second.Get<Image>(MenuAvatar).Texture);
        });

    [Fact]
    public void A_first_save_with_neither_name_nor_avatar_only_passes_the_screen_and_the_next_start_shows_the_defaults() => TwoStarts(
        first =>
        {
            first.Click(Save);
            Assert.Equal(1, first.Prefs.GetInt(PrefKeys.ProfilePassed));
            // Passing the screen and having a profile are separate: without UserInfo the next
            // start skips the panel but shows the default name and face.
            Assert.False(first.Prefs.HasKey(PrefKeys.UserInfo));
            Assert.False(first.Prefs.HasKey(PrefKeys.UserName));
            Assert.True(first.Captured.Contains("nameeeee: False, profileeeee: False"));
        },
        second =>
        {
            Assert.True(second.Active("Canvas/Mainpanel"));
            Assert.Equal("New driver", second.Get<Text>(MenuName).Value);
            Assert.Same(AvatarPictures.All[0], second.Get<Image>(MenuAvatar).Texture);
        });

    [Fact]
    public void After_a_first_save_without_avatar_a_face_picked_later_joins_the_kept_name()
    {
        using var game = new MenuGame();
        game.Click(Field);
        game.Type("Ada");
        game.Click(Save);
        game.Run(3.2);

        // Back to the profile panel without leaving the menu (the driver's chip): pick a face, clear the name, save.
        game.Click("Canvas/Mainpanel/Profile");
        Assert.True(game.Active("Canvas/profilepnl"));
        Assert.False(game.Active("Canvas/Mainpanel"));
        // An empty field at save must not wipe the stored name, so "Ada" is expected to remain
        // beside the new face.
        game.Get<InputField>(Field).Text = "";
        game.Click(Avatar(4));
        game.Click(Save);

        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.UserInfo));
        Assert.Equal("Ada", game.Prefs.GetString(PrefKeys.UserName, "unset"));
        Assert.Equal(4, game.Prefs.GetInt(PrefKeys.UserProfile));
    }

    [Theory]
    [InlineData("", "Stored")]
    [InlineData("Newer", "Newer")]
    public void With_a_saved_profile_a_save_changes_the_name_only_when_one_was_typed(string typed, string expected)
    {
        // Stores a profile without ProfilePassed, so the profile panel opens although the main
        // panel is already filled from the stored values.
        using var game = new MenuGame(p =>
        {
            p.SetInt(PrefKeys.UserInfo, 1);
            p.SetString(PrefKeys.UserName, "Stored");
            p.SetInt(PrefKeys.UserProfile, 3);
        });
        Assert.True(game.Active("Canvas/profilepnl")); // "onc" was never stored
        Assert.Equal("Stored", game.Get<Text>(MenuName).Value);
        Assert.Same(AvatarPictures.All[3], game.Get<Image>(MenuAvatar).Texture);

        game.Get<InputField>(Field).Text = typed;
        game.Click(Save);

        Assert.Equal(expected, game.Prefs.GetString(PrefKeys.UserName));
        Assert.Equal(expected, game.Get<Text>(MenuName).Value);
        // No avatar was clicked, so the save has to leave the stored 3 alone.
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.UserProfile));
    }

    [Fact]
    public void Picking_a_face_disables_and_marks_only_its_button()
    {
        using var game = new MenuGame();
        game.Click(Avatar(1));
        game.Click(Avatar(3));
        // This click can land only because picking 3 enabled button 1 again.
        game.Click(Avatar(1 + 0)); // a second look at 1 after 3 moved on
        game.Click(Avatar(3));
        for (int i = 0; i < AvatarPictures.Count; i++)
        {
            var button = game.Get<Button>(Avatar(i));
            Assert.Equal(i != 3, button.Enabled);
            // The button's first child is its mark, which is active only on the chosen face.
            Assert.Equal(i == 3, game.Find(Avatar(i)).GetChild(0).ActiveSelf);
        }
        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.UserProfile));
        Assert.Same(AvatarPictures.All[3], game.Get<Image>("Canvas/profilepnl/Card/Info_Penel/InfoProfile").Texture);
    }

    /// <summary>
    /// Pairs of typed and kept text. Control characters and the direction override vanish without a
    /// space in their place. The limit of 24 counts UTF-16 units: a to x is exactly 24, while a to
    /// w is 23, leaving one unit where the two-unit letter needs two. That letter is dropped whole,
    /// and the z after it is not kept either.
    /// </summary>
    public static TheoryData<string, string> TypedNames => new()
    {
        { "Zoë Ångström", "Zoë Ångström" },
        { "李小龍", "李小龍" },
        { "Ωμέγα Σίσυφος", "Ωμέγα Σίσυφος" },
        { "Tab\there\nand bell\u0007", "Tabhereand bell" },
        { "right\u202Eleft", "rightleft" },
        { "abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx" },
        // A letter made of two UTF-16 halves is never split at the limit.
        { "abcdefghijklmnopqrstuvw\U0001D400z", "abcdefghijklmnopqrstuvw" },
    };

    [Theory]
    [MemberData(nameof(TypedNames))]
    public void Typed_names_keep_their_letters_lose_control_characters_stop_at_24_and_survive_a_restart(string typed, string kept) => TwoStarts(
        game =>
        {
            game.Click(Field);
            game.Type(typed);
            // Checked before saving, so the field itself has to hold the limit, not just the
            // stored name.
            Assert.True(game.Get<InputField>(Field).Text.Length <= PlayerNames.MaxLength);
            game.Click(Avatar(0));
            game.Click(Save);
            Assert.Equal(kept, game.Prefs.GetString(PrefKeys.UserName));
        },
        again =>
        {
            Assert.Equal(kept, again.Prefs.GetString(PrefKeys.UserName));
            Assert.Equal(kept, again.Get<Text>(MenuName).Value);
        });

    /// <summary>
    /// Covers both ends of the low control range, the delete character, and null, which comes back
    /// as an empty string.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a\u0000b\u001Fc\u007F", "abc")]
    [InlineData(null, "")]
    public void Cleaning_a_name_drops_what_cannot_be_drawn_on_one_line(string? name, string expected)
    {
        Assert.Equal(expected, PlayerNames.Clean(name));
    }

    [Fact]
    public void Half_of_a_two_part_letter_on_its_own_is_dropped()
    {
        // A high half followed by a plain letter and a low half with nothing before it to pair
        // with are both invalid alone, so just the letters between them remain.
        Assert.Equal("lonely", PlayerNames.Clean(new string('\uD800', 1) + "lonely" + '\uDC00'));
    }
}
