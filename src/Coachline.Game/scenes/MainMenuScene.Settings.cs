/*
 * Builds the settings dialog with its four tabbed pages and the handlers that apply each choice.
 * BuildSettings makes the tabs and empty pages, then a separate method fills each page. Simple
 * choices go through SwitchRow, which writes a number to the preferences on each click, while
 * music, volume, control mode, wheel picture and key bindings go to their own components. Rows of
 * choices get a ChoiceHighlight that asks for the current value through a delegate, so clicks
 * don't have to move the outline themselves.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Garage;
using Coachline.Game.Menu;
using Coachline.Game.Shell;
using Coachline.Game.Ui;

namespace Coachline.Game.Scenes;

public static partial class MainMenuScene
{
    /// <summary>The settings' pages, in the order of their tabs: the object name of each page and its tab's label.</summary>
    public static readonly (string Name, string Label)[] SettingsPages =
    [
        ("General", "General"),
        ("Driving", "Driving"),
        ("Keys", "Keys"),
        ("Display", "Display"),
    ];

    /// <summary>
    /// Pages cover the whole card, so rows are measured from the card's top edge. The tabs end at
    /// 128 + 72 = 200, which leaves 22 units before the first row.
    /// </summary>
    private const float PageTop = 222f;

    private static SceneObject BuildSettings(SceneObject main, MainMenu menu, SteeringSelection steering, SceneObject controller)
    {
        // Compact, so that it fits beside the rectangle advert and below the consent card;
        // four pages behind tabs hold what one card could not.
        var (root, card) = MenuKit.Modal(main, "SettingsPanel", new Vector2(1040f, 700f), "Settings");
        ClearOfAdverts(card, rectangle: true);

        var tabs = UiObjects.Create(card, "Tabs");
        tabs.Rect().SetAnchored(UiAnchor.TopLeft, new Vector2(940f, 72f), new Vector2(50f, 128f));
        var pages = new SceneObject[SettingsPages.Length];
        var tabImages = new Image?[SettingsPages.Length];
        // The pager has to exist before the loop because the tab handlers call it. The page array
        // it is given is filled in that same loop.
        var pager = root.AddComponent(new SettingsTabs { Pages = pages });
        for (int i = 0; i < SettingsPages.Length; i++)
        {
            // A copy for the handler; with i itself every tab would ask for page 4, one past the
            // last.
            int index = i;
            var page = UiObjects.Create(card, SettingsPages[i].Name);
            page.Rect().SetStretch();
            pages[i] = page;
            // Four tabs fill the bar exactly: the last starts at 720 and is 220 wide, which makes
            // 940. Another page would need narrower tabs.
            var tab = MenuKit.Button(tabs, SettingsPages[i].Name + "Tab", SettingsPages[i].Label, UiPalette.PanelNavyLight, new Vector2(220f, 68f), UiAnchor.TopLeft, new Vector2(i * 240f, 0f), 34f);
            tab.OnClick.AddListener(() => pager.Open(index));
            tabImages[i] = tab.GetComponent<Image>();
        }
        root.AddComponent(new ChoiceHighlight { Choices = tabImages, Current = () => pager.Current });

        // These indexes repeat the order of SettingsPages by hand. If the pages are reordered
        // there, these calls must change too, or a tab would open another tab's content.
        BuildGeneralPage(pages[0], root, controller);
        BuildDrivingPage(pages[1], root, menu, steering, controller);
        BuildKeysPage(pages[2]);
        BuildDisplayPage(pages[3], root);

        var close = MenuKit.Button(card, "Close", "Done", UiPalette.GrassGreen, new Vector2(240f, 96f), UiAnchor.BottomRight, new Vector2(-50f, -30f)).WithKey(Key.Escape);
        // Calls menu.save before hiding the dialog. Rows made by SwitchRow do not depend on this,
        // as they have already flushed their value on the click.
        close.OnClick.AddListener(() =>
        {
            menu.save();
            root.SetActive(false);
        });
        return root;
    }

    private static void BuildGeneralPage(SceneObject page, SceneObject root, SceneObject controller)
    {
        // Music: on, off, shuffle, and what plays now.
        RowLabel(page, "MusicLabel", "Music", PageTop);
        // The player is looked up at each click, so it may be created after this page. While there
        // is none, the buttons do nothing.
        var music = new (string Name, string Label, Action Click)[]
        {
            ("MusicOn", "On", () => MusicLooper.instance?.MusicON()),
            ("MusicOff", "Off", () => MusicLooper.instance?.MusicOFF()),
            ("Shuffle", "Shuffle", () => MusicLooper.instance?.MusicShuffle()),
        };
        var musicImages = new Image?[music.Length];
        for (int i = 0; i < music.Length; i++)
        {
            // The choices start at 340, to the right of the row labels, which end at 320. Three of
            // 200 with gaps of 20 end at 980 on a 1040 wide card.
            var button = MenuKit.Button(page, music[i].Name, music[i].Label, UiPalette.SkyBlueDark, new Vector2(200f, 84f), UiAnchor.TopLeft, new Vector2(340f, PageTop) + new Vector2(i * 220f, 0f), 40f);
            button.OnClick.AddListener(music[i].Click);
            musicImages[i] = button.GetComponent<Image>();
        }
        var state = UiFactory.Label(page, "MusicState", "", 30f, UiPalette.OffWhite, TextAlignment.MiddleLeft);
        state.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(640f, 40f), new Vector2(340f, PageTop + 92f));
        state.Overflow = TextOverflow.Ellipsis;
        state.WordWrap = false;
        root.AddComponent(new MusicStateLabel { Label = state });
        // Shuffle is left out because it is a one-time action and not a state to outline. Off is
        // shown both when the music is not looping and when there is no player at all.
        root.AddComponent(new ChoiceHighlight
        {
            Choices = [musicImages[0], musicImages[1]],
            Current = () => MusicLooper.instance is { isLooping: true } ? 0 : 1,
        });

        // Volume.
        RowLabel(page, "VolumeLabel", "Volume", PageTop + 142f);
        var slider = UiFactory.Slider(page, "VolumeSlider", 0f, 1f, 1f, new Vector2(700f, 40f));
        slider.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(620f, 40f), new Vector2(350f, PageTop + 164f));
        // The sound component sits on the controller object, not on this page, and holds the
        // slider. That is why the listener drops the new value and only signals that something
        // changed.
        var sound = controller.AddComponent(new SoundManager { volumeslider = slider });
        slider.OnValueChanged.AddListener(_ => sound.ChangeVolume());

        // The ghost of the level's best run, off until the player wants it.
        SwitchRow(page, root, "GhostBus", "Ghost bus", PageTop + 250f, PrefKeys.GhostBus, ["Off", "On"], [0, 1], 0);
    }

    private static void BuildDrivingPage(SceneObject page, SceneObject root, MainMenu menu, SteeringSelection steering, SceneObject controller)
    {
        RowLabel(page, "ControlsLabel", "Controls", PageTop);
        // The order must match CurrentModeIndex, and the handlers are the same three as in the
        // first mode panel, so both places set the mode in one way.
        var modes = new (string Name, string Label, Action Click)[]
        {
            ("Steering", "Wheel", menu.Steering),
            ("Buttens", "Buttons", menu.Buttens),
            ("Tilt", "Tilt", menu.Tilt),
        };
        var modeImages = new Image?[modes.Length];
        for (int i = 0; i < modes.Length; i++)
        {
            var button = MenuKit.Button(page, modes[i].Name, modes[i].Label, UiPalette.BusOrange, new Vector2(200f, 84f), UiAnchor.TopLeft, new Vector2(340f, PageTop) + new Vector2(i * 220f, 0f), 40f);
            button.OnClick.AddListener(modes[i].Click);
            modeImages[i] = button.GetComponent<Image>();
        }
        // Uses the same method as the mode panel. For a mode it does not know, the method returns
        // -1, which matches no button.
        root.AddComponent(new ChoiceHighlight { Choices = modeImages, Current = CurrentModeIndex });

        // The steering-wheel picture.
        RowLabel(page, "WheelLabel", "Wheel picture", PageTop + 108f);
        var wheels = SteeringWheelPictures.All;
        var wheelImages = new Image?[wheels.Length];
        // Pictures stand 130 apart and are 110 wide. A fifth would end at 970, still on the 1040
        // wide card, but a sixth would end at 1100.
        for (int i = 0; i < wheels.Length; i++)
        {
            int index = i;
            var button = MenuKit.PictureButton(page, "Wheel" + i, wheels[i], new Vector2(110f, 110f), UiAnchor.TopLeft, new Vector2(340f + (i * 130f), PageTop + 96f));
            button.OnClick.AddListener(() => steering.SelectSteering(index));
            wheelImages[i] = button.GetComponent<Image>();
        }
        var host = controller;
        // The stored number is compared with the button's position, so the order of the wheel
        // pictures must stay stable between versions or a saved choice would point to another
        // wheel.
        root.AddComponent(new ChoiceHighlight
        {
            Choices = wheelImages,
            Current = () => host.Scene.Host.Prefs.GetInt(PrefKeys.SelectedSteering),
        });

        // The on-screen pedals: held down, or a tap on and a tap off.
        SwitchRow(page, root, "Pedals", "Pedals", PageTop + 236f, PrefKeys.PedalToggle, ["Hold", "Tap on/off"], [0, 1], 0, width: 280f);
    }

    private static void BuildKeysPage(SceneObject page)
    {
        var rows = page.AddComponent(new KeyBindingRows());
        var actions = InputBindings.Actions;
        // Indexed first by action, in the order of InputBindings.Actions, then by slot. The last
        // slot of each action is the gamepad button and those before it are keys.
        var slots = new Button[actions.Length][];
        const float rowStep = 58f;
        for (int a = 0; a < actions.Length; a++)
        {
            var action = actions[a];
            // Rows are 54 high and 58 apart. The sixth ends at 566, just above the Reset button,
            // which starts at 700 - 30 - 96 = 574.
            float top = PageTop + (a * rowStep);
            var label = UiFactory.Label(page, "Action" + action, ControlNames.Of(action), 32f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
            label.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(260f, 54f), new Vector2(50f, top));
            label.BestFit = true;
            label.MaxFontSize = 32f;
            label.MinFontSize = 26f;
            slots[a] = new Button[InputBindings.KeySlots + 1];
            // The loop includes KeySlots itself: that extra turn makes the gamepad button, which
            // is why the array above has one place more.
            for (int s = 0; s <= InputBindings.KeySlots; s++)
            {
                // The handler needs its own slot number, since s goes on counting. The action
                // needs no further copy, as it is declared anew for each row.
                int slot = s;
                bool pad = s == InputBindings.KeySlots;
                var size = new Vector2(pad ? 220f : 140f, 54f);
                // Key columns are 150 apart for 140 wide buttons. The wider gamepad button comes
                // last, so its extra width pushes nothing aside.
                float x = 320f + (s * 150f);
                // The text starts empty, and the button reaches KeyBindingRows through Slots. The
                // object name joins the action with "Key" and the slot number, or with "Pad".
                var button = MenuKit.Button(page, $"{action}{(pad ? "Pad" : "Key" + s)}", "", pad ? UiPalette.SkyBlueDark : UiPalette.PanelNavyLight, size, UiAnchor.TopLeft, new Vector2(x, top), 36f);
                // Short names in a low row: the label may use the whole face.
                button.LabelText!.RectTransform.SetStretch(8f, 3f, 8f, 5f);
                button.OnClick.AddListener(() => rows.Listen(action, slot));
                slots[a][s] = button;
            }
        }
        // Handed over only when all rows are complete, so the component gets no half-filled table.
        rows.Slots = slots;

        var reset = MenuKit.Button(page, "ResetKeys", "Reset keys", UiPalette.BusOrange, new Vector2(260f, 96f), UiAnchor.BottomLeft, new Vector2(50f, -30f), 36f);
        reset.OnClick.AddListener(rows.ResetToDefaults);
        var message = UiFactory.Label(page, "KeysMessage", KeyBindingRows.Hint, 26f, UiPalette.OffWhite, TextAlignment.MiddleLeft);
        // The message fills the gap between two buttons: Reset ends at 310 and Done starts at 750,
        // while this runs from 330 to 740.
        message.RectTransform.SetAnchored(UiAnchor.BottomLeft, new Vector2(410f, 96f), new Vector2(330f, -30f));
        message.WordWrap = true;
        message.BestFit = true;
        message.MaxFontSize = 26f;
        message.MinFontSize = 26f;
        rows.Message = message;
    }

    private static void BuildDisplayPage(SceneObject page, SceneObject root)
    {
        // Five rows of 60, spaced by 68, end at 554 and stay clear of the Done button, which
        // starts at 574. The lower height also makes SwitchRow use its smaller font.
        const float step = 68f;
        int[] scales = [75, 100, 125, 150];
        // Labels and stored values come from one array, so they cannot drift apart. The number
        // saved is the percentage itself, and 100 applies until the player chooses.
        SwitchRow(page, root, "InterfaceScale", "Interface size", PageTop, PrefKeys.InterfaceScale, [.. scales.Select(p => p + " %")], scales, 100, height: 60f);
        // The sizes on offer are defined in PlayerSettings. The default of 100 has to be among
        // them for an untouched setting to show an outlined choice.
        int[] subtitleSizes = PlayerSettings.SubtitleSizes;
        SwitchRow(page, root, "SubtitleSize", "Subtitle size", PageTop + step, PrefKeys.SubtitleSize, [.. subtitleSizes.Select(p => p + " %")], subtitleSizes, 100, height: 60f);
        SwitchRow(page, root, "SubtitleBackground", "Subtitle back", PageTop + (2 * step), PrefKeys.SubtitleBackground, ["Clear", "Solid"], [0, 1], 0, height: 60f);
        // On comes first but is stored as 1, so the values run backwards. The default 1 is found
        // at position 0, and On is outlined.
        SwitchRow(page, root, "CameraShake", "Camera shake", PageTop + (3 * step), PrefKeys.CameraShake, ["On", "Off"], [1, 0], 1, height: 60f);
        SwitchRow(page, root, "ColourSafe", "Guide colours", PageTop + (4 * step), PrefKeys.ColourSafe, ["Standard", "Colour-safe"], [0, 1], 0, width: 250f, height: 60f);
    }

    /// <summary>
    /// A row of choices for one int setting: the chosen one is outlined, a click stores its
    /// value and saves at once. A player who never clicks keeps no value at all.
    /// </summary>
    private static void SwitchRow(SceneObject page, SceneObject root, string name, string label, float top, string key, string[] labels, int[] values, int byDefault, float width = 150f, float height = 84f)
    {
        // The row's height is passed on so that the label, centred vertically, lines up with its
        // buttons.
        RowLabel(page, name + "Label", label, top, height);
        var images = new Image?[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // Labels and values are paired by position, so values needs at least as many entries
            // as labels. The local copy also gives each handler its own number to store.
            int value = values[i];
            // The stored value is part of the object name, as in "InterfaceScale75", so values
            // must differ within a row to keep names unique. Rows of at least 80 units use font
            // size 40, lower ones 32.
            var button = MenuKit.Button(page, name + values[i], labels[i], UiPalette.SkyBlueDark, new Vector2(width, height), UiAnchor.TopLeft, new Vector2(340f + (i * (width + 14f)), top), height >= 80f ? 40f : 32f);
            button.OnClick.AddListener(() =>
            {
                // Flushing straight after the change means the choice does not wait for the dialog
                // to be closed.
                var prefs = button.Host.Prefs;
                prefs.SetInt(key, value);
                prefs.Flush();
            });
            images[i] = button.GetComponent<Image>();
        }
        // Turns the stored number back into a position: with scales 75, 100, 125 and 150, a stored
        // 125 gives 2. The default is only used for reading and is not written. A number missing
        // from the list gives -1, so it matches no button.
        root.AddComponent(new ChoiceHighlight
        {
            Choices = images,
            Current = () => Array.IndexOf(values, root.Scene.Host.Prefs.GetInt(key, byDefault)),
        });
    }

    /// <summary>The highlighted control button: Wheel, Buttons, Tilt.</summary>
    private static int CurrentModeIndex() => MobileController.Mode switch
    {
        MobileControlMode.SteeringWheel => 0,
        MobileControlMode.TouchButtons => 1,
        MobileControlMode.Tilt => 2,
        _ => -1,
    };

    /// <summary>
    /// Labels take the column from 50 to 320, and the choices start at 340. Longer words shrink
    /// from 44 to no less than 28 to stay inside it.
    /// </summary>
    private static void RowLabel(SceneObject card, string name, string text, float top, float height = 84f)
    {
        var label = UiFactory.Label(card, name, text, 44f, UiPalette.White, TextAlignment.MiddleLeft, bold: true);
        label.RectTransform.SetAnchored(UiAnchor.TopLeft, new Vector2(270f, height), new Vector2(50f, top));
        label.BestFit = true;
        label.MaxFontSize = 44f;
        label.MinFontSize = 28f;
    }
}
