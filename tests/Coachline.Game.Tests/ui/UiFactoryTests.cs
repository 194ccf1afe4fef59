/*
 * Builds small screens with UiFactory in a test game and checks them from two sides. The first
 * test reads the list of draw commands, so it sees what would reach the screen; the second looks
 * at the objects themselves, their child names, references and colours. Both go through Build,
 * which puts a canvas in a scene, steps the game once and only then builds the draw list.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Engine.Tests;
using Coachline.Game.Ui;

namespace Coachline.Game.Tests.Ui;

public sealed class UiFactoryTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it. The commands are copied to an
    /// array, so the tests can search them as often as they like without touching the live list.
    /// </summary>
    private static (TestGame Game, UiDrawCommand[] Draw) Build(Action<SceneObject> build)
    {
        var game = new TestGame().WithScenes(("Ui", scene => build(UiFactory.Canvas(scene, "Canvas").SceneObject)));
        game.Step();
        game.Host.Ui.BuildDrawList();
        return (game, game.Host.Ui.DrawList.Commands.ToArray());
    }

    [Fact]
    public void The_factory_builds_a_screen_in_the_game_look()
    {
        // Assigned inside the callback, which has run by the time Build returns; the null is never
        // read.
        Button play = null!;
        var (game, draw) = Build(canvas =>
        {
            var panel = UiFactory.Panel(canvas, "Menu", new Vector2(1200, 800));
            UiFactory.Title(panel.SceneObject, "Title", "Coachline");
            play = UiFactory.Button(panel.SceneObject, "Play", "Play");
            UiFactory.Slider(panel.SceneObject, "Volume", value: 0.7f).RectTransform.AnchoredPosition = new Vector2(0, 200);
            UiFactory.InputField(panel.SceneObject, "Name", "Your name").RectTransform.AnchoredPosition = new Vector2(0, -200);
        });
        using var _ = game;

        // Single fails on a second match as well as on none, so each of these three lines also
        // proves that the piece is drawn exactly once in that colour.
        var label = draw.Single(c => c.Kind == UiDrawKind.Text && c.Text == "Play" && c.Color == UiPalette.White);
        var face = draw.Single(c => c.Kind == UiDrawKind.Rect && c.Color == UiPalette.BusOrange);
        var title = draw.Single(c => c.Kind == UiDrawKind.Text && c.Text == "Coachline" && c.Color == UiPalette.SunnyYellow);

        Assert.True(label.Bold);
        Assert.True(title.Bold);
        // The drawn radius has to shrink or grow with the canvas. The drawn width over the styled
        // width gives the scale: a button styled 300 wide and drawn 200 wide has a scale of 2/3,
        // so a radius of 30 would be drawn as 20.
        Assert.Equal(UiStyle.ButtonCornerRadius * (face.Rect.Width / UiStyle.ButtonSize.X), face.CornerRadius, 3);
        Assert.True(face.Rect.Contains(label.Rect.Center));
        Assert.Contains(draw, c => c.Kind == UiDrawKind.Text && c.Text == "Your name" && c.Color == UiPalette.MutedText);
        Assert.Same(play, game.Host.Ui.FindButtonByLabel("Play"));
    }

    [Fact]
    public void Each_piece_keeps_the_child_names_scenarios_find_and_wears_the_game_colours()
    {
        Button button = null!;
        Slider slider = null!;
        InputField field = null!;
        Text label = null!;
        var (game, _) = Build(canvas =>
        {
            button = UiFactory.Button(canvas, "Play", "A very long label for a small button", size: new Vector2(300, 90), fontSize: 40f);
            slider = UiFactory.Slider(canvas, "Volume", value: 0.25f);
            field = UiFactory.InputField(canvas, "Name", "Your name", characterLimit: 12);
            label = UiFactory.Label(canvas, "Coins", "500", fontSize: 80f);
        });
        using var _g = game;

        var buttonLabel = button.SceneObject.Find("Label")!.GetComponent<Text>()!;
        // Same compares identity: the child found by its path and the one the control refers to
        // must be one object, not two that look alike. The slider and field checks below work the
        // same way.
        Assert.Same(buttonLabel, button.LabelText);
        Assert.True(buttonLabel.BestFit);
        Assert.Equal(40f, buttonLabel.MaxFontSize);
        // Half of the 40 asked for: a label that is too long may shrink to fit, but no further
        // than this.
        Assert.Equal(20f, buttonLabel.MinFontSize);
        Assert.Equal(UiPalette.Shadow, button.GetComponent<Image>()!.ShadowColor);

        Assert.Same(slider.SceneObject.Find("Fill")!.Rect(), slider.FillRect);
        Assert.Same(slider.SceneObject.Find("Handle")!.Rect(), slider.HandleRect);
        Assert.Equal(UiPalette.Track, slider.GetComponent<Image>()!.Color);
        Assert.Equal(UiPalette.SunnyYellow, slider.FillRect!.GetComponent<Image>()!.Color);
        Assert.False(slider.FillRect!.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(UiStyle.SliderHandleSize, slider.HandleRect!.SizeDelta);
        Assert.Equal(UiPalette.BusOrange, slider.HandleRect!.GetComponent<Image>()!.OutlineColor);

        Assert.Same(field.SceneObject.Find("TextArea/Placeholder")!.GetComponent<Text>(), field.Placeholder);
        Assert.Same(field.SceneObject.Find("TextArea/Text")!.GetComponent<Text>(), field.TextComponent);
        Assert.NotNull(field.SceneObject.Find("TextArea")!.GetComponent<RectMask>());
        Assert.Equal(12, field.CharacterLimit);
        Assert.Equal(UiPalette.Navy, field.TextComponent!.Color);
        Assert.Equal(UiPalette.Navy, field.CaretColor);
        Assert.Equal(UiPalette.OffWhite, field.GetComponent<Image>()!.Color);

        // The text shadow grows with the text, so big numbers read as well as body text.
        Assert.Equal(UiPalette.TextShadow, label.ShadowColor);
        // A font size of 80 doubles the plain offset, so if the shadow grows in proportion, the
        // plain offset belongs to size 40.
        Assert.Equal(UiStyle.TextShadowOffset * 2f, label.ShadowOffset);
    }
}
