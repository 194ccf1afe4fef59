/*
 * Checks how translucent rectangles nested evenly inside each other, as a blurred shadow is drawn,
 * are recognised as one stack and darkened in one pass. NestedRectStacks.Length counts the layers
 * from a given command on, and Covered gives the darkness under a number of layers. The first test
 * takes its commands from a real canvas through DrawListOf; the others build them by hand, to
 * compare with plain blending and to spoil one condition at a time.
 */
using System.Numerics;
using Coachline.Engine;
using Coachline.Engine.Raylib;
using Coachline.Engine.Tests;
using Coachline.Game.Ui;

namespace Coachline.Game.Tests.Render;

public sealed class NestedRectStackTests
{
    /// <summary>
    /// Steps one frame so that the scene is up and laid out before its draw list is built. The
    /// commands are copied to an array because the game is disposed on return.
    /// </summary>
    private static UiDrawCommand[] DrawListOf(Action<SceneObject> build)
    {
        using var game = new TestGame().WithScenes(("Ui", scene => build(UiFactory.Canvas(scene, "Canvas").SceneObject)));
        game.Step();
        game.Host.Ui.BuildDrawList();
        return game.Host.Ui.DrawList.Commands.ToArray();
    }

    [Fact]
    public void A_soft_shadow_is_recognised_as_one_stack_and_the_panel_over_it_is_not_part_of_it()
    {
        var commands = DrawListOf(canvas =>
        {
            var panel = UiFactory.Image(canvas, "Card", color: Color.White);
            panel.RectTransform.SetAnchored(UiAnchor.Center, new Vector2(400f, 200f));
            panel.CornerRadius = 20f;
            panel.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
            panel.ShadowBlur = 12f;
        });
        // The card is opaque white, so the first rectangle with alpha below 1 is the shadow's
        // widest layer.
        int start = Array.FindIndex(commands, c => c.Kind == UiDrawKind.Rect && c.Color.A < 0.999f);
        Assert.True(start >= 0);
        Assert.Equal(3, NestedRectStacks.Length(commands, start));
        Assert.Equal(Color.White, commands[start + 3].Color);
    }

    public static TheoryData<float, float> Steps() => new() { { 0.15f, 4f }, { 0.2f, 6f }, { 0.5f, 2.5f } };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Drawing_each_pixel_once_gives_the_same_darkness_as_blending_every_layer(float alpha, float step)
    {
        // Three layers, widest first, each an even step inside the last, as a shadow comes.
        var colour = new Color(0f, 0f, 0f, alpha);
        var layers = new UiDrawCommand[3];
        for (int i = 0; i < 3; i++)
        {
            // With step 4 the layers grow by 12, 8 and 4: the widest runs from x 88 to 312 with
            // radius 22, the next from 92 to 308 with radius 18. Radius and edge grow alike, so
            // the corner arcs share a centre.
            float grow = step * (3 - i);
            layers[i] = new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(100f - grow, 100f - grow, 200f + (2f * grow), 80f + (2f * grow)), Color = colour, CornerRadius = 10f + grow };
        }
        Assert.Equal(3, NestedRectStacks.Length(layers, 0));

        // Walk across the middle row: under k layers, blending k times equals one ring of Covered(alpha, k).
        for (float x = 100f - (3f * step) + 0.5f; x < 300f + (3f * step); x += 0.5f)
        {
            int under = layers.Count(l => x >= l.Rect.X && x < l.Rect.Right);
            float blended = 0f;
            for (int k = 0; k < under; k++)
            {
                // Each layer darkens only the light still left: alpha 0.5 gives 0.5, then 0.75,
                // then 0.875, which Covered(0.5, 3) must match.
                blended += (1f - blended) * alpha;
            }
            Assert.Equal(blended, under == 0 ? 0f : NestedRectStacks.Covered(alpha, under), 4);
        }
    }

    public static TheoryData<string> NotStacks() => ["opaque", "colours", "uneven", "square"];

    [Theory]
    [MemberData(nameof(NotStacks))]
    public void Rectangles_that_only_look_alike_are_drawn_as_they_come(string how)
    {
        // Until a case spoils it, the pair nests like the layers above: b lies 4 inside a on each
        // side, and its radius is 4 less.
        var a = new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(0f, 0f, 100f, 100f), Color = new Color(0f, 0f, 0f, 0.3f), CornerRadius = 12f };
        var b = new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new RectF(4f, 4f, 92f, 92f), Color = new Color(0f, 0f, 0f, 0.3f), CornerRadius = 8f };
        switch (how)
        {
            case "opaque":
                a.Color = b.Color = Color.Black;
                break;
            case "colours":
                b.Color = new Color(1f, 0f, 0f, 0.3f);
                break;
            case "uneven":
                // Moved down by 2, b is 6 from the top but only 2 from the bottom.
                b.Rect = new RectF(4f, 6f, 92f, 92f);
                break;
            case "square":
                a.CornerRadius = b.CornerRadius = 0f;
                break;
        }
        // A length of 1 is the first rectangle by itself, with nothing joined to it.
        Assert.Equal(1, NestedRectStacks.Length([a, b], 0));
    }
}
