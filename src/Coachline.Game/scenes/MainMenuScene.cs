using System.Numerics;
using Coachline.Engine;
using Coachline.Game.Menu;
using Coachline.Game.Shell;

namespace Coachline.Game.Scenes;

/// <summary>
/// "MainMenu", for now an honest placeholder: a parked bus in town behind a panel with the
/// way into the driving scene, the music controls and the volume slider.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        ScreenKit.Backdrop(scene, new Vector3(2.6f, 0f, 0f), busSpeed: 0f, new Vector3(10f, 2.6f, -11f), new Vector3(4f, 2.2f, -1f));
        BuildMusicPlayer(scene);

        var canvas = UiFactory.Canvas(scene, "Canvas").SceneObject;
        var panel = UiFactory.Panel(canvas, "MainPanel", new Vector2(1000f, 900f)).SceneObject;
        panel.Rect().SetAnchored(UiAnchor.Left, new Vector2(1000f, 900f), new Vector2(90f, 0f));
        var title = UiFactory.Title(panel, "Title", "Coachline", 120f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 30f);
        var note = UiFactory.Label(panel, "Note", "The full menu, garage and level list are on their way.", 34f, UiPalette.OffWhite);
        note.RectTransform.SetAnchored(UiAnchor.Top, new Vector2(900f, 60f), new Vector2(0f, 230f));

        var controller = scene.CreateObject("MenuController").AddComponent<PlaceholderMenu>();
        var play = UiFactory.Button(panel, "Play", "Play", UiPalette.GrassGreen, new Vector2(520f, 140f), 64f);
        play.RectTransform.AnchoredPosition = new Vector2(0f, -50f);
        play.OnClick.AddListener(controller.Play);

        var row = UiObjects.Create(panel, "MusicButtons");
        row.Rect().SetAnchored(UiAnchor.Center, new Vector2(900f, 110f), new Vector2(0f, 110f));
        AddMusicButton(row, "MusicOn", "Music On", -300f, () => MusicLooper.instance?.MusicON());
        AddMusicButton(row, "MusicOff", "Music Off", 0f, () => MusicLooper.instance?.MusicOFF());
        AddMusicButton(row, "Shuffle", "Shuffle", 300f, () => MusicLooper.instance?.MusicShuffle());

        var volumeLabel = UiFactory.Label(panel, "VolumeLabel", "Volume", 40f, UiPalette.OffWhite, TextAlignment.MiddleLeft, bold: true);
        volumeLabel.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(200f, 60f), new Vector2(-330f, 230f));
        var slider = UiFactory.Slider(panel, "VolumeSlider", 0f, 1f, 1f, new Vector2(560f, 36f));
        slider.RectTransform.AnchoredPosition = new Vector2(80f, 230f);
        var sound = scene.CreateObject("SoundManager").AddComponent(new SoundManager { volumeslider = slider });
        slider.OnValueChanged.AddListener(_ => sound.ChangeVolume());

        var quit = UiFactory.Button(panel, "Quit", "Quit", UiPalette.StopRed, new Vector2(300f, 100f), 44f);
        quit.RectTransform.AnchoredPosition = new Vector2(0f, 350f);
        quit.OnClick.AddListener(controller.Quit);

        controller.LoadingPanel = ScreenKit.LoadingPanel(canvas);
    }

    private static void AddMusicButton(SceneObject row, string name, string label, float x, Action click)
    {
        var button = UiFactory.Button(row, name, label, UiPalette.SkyBlueDark, new Vector2(270f, 100f), 40f);
        button.RectTransform.AnchoredPosition = new Vector2(x, 0f);
        button.OnClick.AddListener(click);
    }

    /// <summary>
    /// The music lives on an object kept across loads, so it plays on into the levels; the
    /// copy built on a later visit to the menu removes itself.
    /// </summary>
    private static void BuildMusicPlayer(Scene scene)
    {
        var root = scene.CreateObject("MusicPlayer");
        var clips = MusicLibrary.Tracks;
        var tracks = new AudioSource?[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            tracks[i] = root.CreateChild($"Track{i}").AddComponent(new AudioSource { Clip = clips[i], Volume = 0.8f });
        }
        root.AddComponent(new MusicLooper { musicTracks = tracks });
        root.AddComponent<PluginManager>();
    }
}
