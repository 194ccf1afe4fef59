using Coachline.Engine;
using Coachline.Engine.Ads;
using Coachline.Game.Ads;
using Coachline.Game.Shell;

namespace Coachline.Game.Tests.Level;

/// <summary>
/// The level screen in each of its states, with the adverts that state shows, at every window
/// shape the game supports: nothing the player presses or reads is under a banner, off the
/// window, or overlapping another button.
/// </summary>
public sealed class LevelScreenLayoutTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 1280, 720 },
        { 800, 600 },
        { 1920, 1080 },
        { 2560, 1080 },
    };

    /// <summary>The player's interface scale at its ends, on the squarest and the widest windows.</summary>
    public static readonly TheoryData<int, int, int> ScaledSizes = new()
    {
        { 800, 600, 75 },
        { 800, 600, 150 },
        { 1280, 720, 150 },
        { 2560, 1080, 75 },
        { 2560, 1080, 150 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_state_of_the_level_screen_keeps_clear_of_its_banners(int width, int height) =>
        CheckEveryState(width, height, 100);

    [Theory]
    [MemberData(nameof(ScaledSizes))]
    public void Every_state_keeps_clear_of_its_banners_at_the_smallest_and_largest_interface_scale(int width, int height, int percent) =>
        CheckEveryState(width, height, percent);

    [Theory]
    [MemberData(nameof(ScaledSizes))]
    public void The_subtitles_and_the_speedometer_keep_off_the_controls_at_any_interface_scale(int width, int height, int percent) =>
        CheckClearOfControls(width, height, percent);

    private static void CheckEveryState(int width, int height, int percent)
    {
        using var run = new LevelRun(level: 0, width: width, height: height, consent: true, saved: p => p.SetInt(PrefKeys.InterfaceScale, percent));
        // The pause button asks for an interstitial; these states are about the banners.
        MobileAds.Of(run.Host).Settings.SetFill(AdFormat.Interstitial, false);
        var faults = new List<string>();

        run.Run(2);
        Check(run, "intro", ["Canvas/LevelPanel", "Canvas/Hud"], faults);

        run.Run(12);
        Assert.True(run.Find("StartBtn").ActiveInHierarchy);
        Check(run, "start", ["Canvas/LevelPanel", "Canvas/Hud", "Canvas/StartBtn", "Canvas/Subtitles"], faults);

        Press(run, "Canvas/StartBtn");
        run.Run(1);
        Check(run, "driving", ["Canvas/LevelPanel", "Canvas/Hud", "Canvas/Mini_Map", "Canvas/Mirrors_Control", "Canvas/Controlers/Speedometer", "Canvas/Controlers/BackToRoad"], faults);

        // Unfolded, the mirror's picture keeps the next-stop label off it; folded again, the label goes back.
        var label = run.Find("Canvas/Hud/PointerIndicator");
        Assert.True(label.ActiveInHierarchy, "no next-stop label while driving");
        var designed = label.GetComponent<RectTransform>()!.ScreenRect;
        Press(run, "Canvas/Mirrors_Control/MirrorButton");
        run.Run(0.5);
        Check(run, "mirror", ["Canvas/Hud", "Canvas/Mirrors_Control", "Canvas/Controlers/BackToRoad"], faults);
        var picture = run.Find("Canvas/Mirrors_Control/Picture");
        Assert.True(picture.ActiveInHierarchy, "the mirror did not unfold");
        var pictureRect = picture.GetComponent<RectTransform>()!.ScreenRect;
        var labelRect = label.GetComponent<RectTransform>()!.ScreenRect;
        if (Overlaps(pictureRect, labelRect))
        {
            faults.Add($"mirror: the next-stop label ({labelRect}) lies under the mirror ({pictureRect})");
        }
        Press(run, "Canvas/Mirrors_Control/MirrorButton");
        run.Run(0.5);
        run.Host.Ui.UpdateLayout();
        if (label.GetComponent<RectTransform>()!.ScreenRect != designed)
        {
            faults.Add($"mirror folded: the next-stop label stays at {label.GetComponent<RectTransform>()!.ScreenRect}, not {designed}");
        }

        Press(run, "Canvas/Hud/Pause");
        run.Run(0.5);
        Check(run, "paused", ["Canvas/PausePanel/Panel"], faults);
        Press(run, "Canvas/PausePanel/Panel/Resume");
        run.Run(0.5);

        Press(run, "Canvas/Hud/Restart");
        run.Run(0.5);
        Check(run, "restart", ["Canvas/RestartPanel/Panel"], faults);
        Press(run, "Canvas/RestartPanel/Panel/No");
        run.Run(0.5);

        // The completion panel with the banners the level's end asks for.
        run.Find("Canvas/Complete_Panel").SetActive(true);
        AdsController.Instance!.ShowBannerAd_Admob(0);
        AdsController.Instance!.ShowBannerAd_Admob(2);
        run.Run(1);
        Check(run, "complete", ["Canvas/Complete_Panel/Panel", "Canvas/LevelPanel"], faults);

        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void While_driving_the_subtitles_and_the_speedometer_keep_off_the_on_screen_controls(int width, int height) =>
        CheckClearOfControls(width, height, 100);

    private static void CheckClearOfControls(int width, int height, int percent)
    {
        using var run = new LevelRun(level: 0, width: width, height: height, consent: true, saved: p =>
        {
            p.SetInt(PrefKeys.InterfaceScale, percent);
            // The largest subtitles on their solid background take the most room.
            p.SetInt(PrefKeys.SubtitleSize, percent == 100 ? 100 : 150);
            p.SetInt(PrefKeys.SubtitleBackground, 1);
        });
        MobileAds.Of(run.Host).Settings.SetFill(AdFormat.Interstitial, false);
        run.Run(14);
        Press(run, "Canvas/StartBtn");
        run.Run(1);
        var faults = new List<string>();
        foreach (var mode in Enum.GetValues<MobileControlMode>())
        {
            MobileController.SetMode(mode);
            run.Run(0.2);
            run.Find("Canvas/Subtitles/Sub_TitleImage").SetActive(true);
            run.Host.Ui.UpdateLayout();
            run.Run(0.1);
            run.Host.Ui.UpdateLayout();
            var pedals = new List<HoldControl>();
            var wheels = new List<SteeringWheelControl>();
            run.Find("Canvas/Controlers").GetComponentsInChildren(pedals);
            run.Find("Canvas/Controlers").GetComponentsInChildren(wheels);
            var shown = pedals.Where(c => c.IsActiveAndEnabled).Cast<Component>().Concat(wheels.Where(w => w.IsActiveAndEnabled)).ToList();
            Assert.NotEmpty(shown);
            var keep = new[] { "Canvas/Subtitles", "Canvas/Controlers/Speedometer" };
            foreach (var path in keep)
            {
                var rect = run.Find(path).GetComponent<RectTransform>()!.ScreenRect;
                foreach (var control in shown)
                {
                    var other = control.GetComponent<RectTransform>()!.ScreenRect;
                    if (Overlaps(rect, other))
                    {
                        faults.Add($"{mode}: {path} ({rect}) covers {control.SceneObject.Path} ({other})");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, $"{width}x{height} at {percent} %:\n" + string.Join("\n", faults));
    }

    private static void Press(LevelRun run, string path)
    {
        var button = run.Find(path).GetComponent<Button>()!;
        Assert.True(button.IsActiveAndEnabled, path + " is not there to press");
        button.OnClick.Invoke();
    }

    private static void Check(LevelRun run, string state, string[] tops, List<string> faults)
    {
        var ui = run.Host.Ui;
        ui.UpdateLayout();
        var window = new RectF(0, 0, run.Host.Screen.Width, run.Host.Screen.Height);
        var banners = Banners(run);
        Assert.True(banners.Count > 0, $"{state}: no banner shows");
        var buttons = new List<Selectable>();
        var texts = new List<Text>();
        foreach (var path in tops)
        {
            var top = run.Find(path);
            if (!top.ActiveInHierarchy)
            {
                faults.Add($"{state}: {path} is not showing");
                continue;
            }
            var found = new List<Selectable>();
            top.GetComponentsInChildren(found);
            buttons.AddRange(found.Where(b => b.IsActiveAndEnabled));
            var labels = new List<Text>();
            top.GetComponentsInChildren(labels);
            texts.AddRange(labels.Where(t => t.IsActiveAndEnabled && t.Value.Length > 0));
            var frame = top.GetComponent<RectTransform>()!.ScreenRect;
            // A layer that fills the window holds the things to check; it is no panel itself.
            bool layer = frame.Width >= window.Width - 1f && frame.Height >= window.Height - 1f;
            foreach (var (name, banner) in banners)
            {
                if (!layer && Overlaps(frame, banner))
                {
                    faults.Add($"{state}: {path} ({frame}) lies under {name} ({banner})");
                }
            }
        }
        ButtonReach.Check(ui, window, state, buttons, faults);
        foreach (var text in texts)
        {
            var rect = text.RectTransform.ScreenRect;
            // No button stands over a line the player reads (its own label aside).
            foreach (var button in buttons)
            {
                bool own = false;
                for (var node = text.SceneObject; node is not null; node = node.Parent)
                {
                    own |= node == button.SceneObject;
                }
                if (!own && Overlaps(ButtonReach.InkOf(text), button.RectTransform.ScreenRect))
                {
                    faults.Add($"{state}: {button.SceneObject.Path} covers the text \"{text.Value}\"");
                }
            }
            foreach (var (name, banner) in banners)
            {
                if (Overlaps(rect, banner))
                {
                    faults.Add($"{state}: the text \"{text.Value}\" lies under {name}");
                }
            }
        }
    }

    private static List<(string Name, RectF Rect)> Banners(LevelRun run)
    {
        var list = new List<(string, RectF)>();
        var root = run.Host.Scenes.Kept.Find("AdsOverlay/Banners");
        for (int i = 0; root is not null && i < root.ChildCount; i++)
        {
            var banner = root.GetChild(i);
            if (banner.ActiveInHierarchy)
            {
                list.Add((banner.Name, banner.GetComponent<RectTransform>()!.ScreenRect));
            }
        }
        return list;
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
