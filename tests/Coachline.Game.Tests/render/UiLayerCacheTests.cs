using Coachline.Engine;
using Coachline.Engine.Raylib;

namespace Coachline.Game.Tests.Render;

public sealed class UiLayerCacheTests
{
    private static UiDrawCommand Box(float x, float y, float size = 40f, Color? color = null) =>
        new() { Kind = UiDrawKind.Rect, Rect = new RectF(x, y, size, size), Color = color ?? Color.White, CornerRadius = 6f };

    private static UiDrawCommand Label(string text, float x, float y) =>
        new() { Kind = UiDrawKind.Text, Rect = new RectF(x, y, 8f * text.Length, 20f), Color = Color.White, Text = text, TextLength = text.Length, FontSize = 20f };

    /// <summary>Runs the same list until it has settled (or for <paramref name="frames"/>); returns how many frames asked for the picture to be redrawn.</summary>
    private static int Settle(UiLayerCache cache, UiDrawCommand[] list, int frames = UiLayerCache.SettleFrames + 2)
    {
        int redraws = 0;
        for (int i = 0; i < frames; i++)
        {
            cache.Update(list);
            if (cache.PictureStale)
            {
                redraws++;
                cache.PictureDrawn();
            }
        }
        return redraws;
    }

    [Fact]
    public void A_still_interface_is_drawn_into_the_picture_once_and_then_only_copied()
    {
        var cache = new UiLayerCache();
        var list = new[] { Box(0, 0), Box(100, 0), Box(200, 0) };
        cache.Update(list);
        Assert.False(cache.AnyCached);
        Assert.Equal(1, Settle(cache, list));
        Assert.Equal(3, cache.CachedCount);
        for (int i = 0; i < 100; i++)
        {
            cache.Update(list);
            Assert.False(cache.PictureStale);
        }
    }

    [Fact]
    public void What_changes_every_frame_and_what_lies_over_it_is_drawn_live_and_the_rest_from_the_picture()
    {
        var cache = new UiLayerCache();
        var list = new[]
        {
            Box(0, 0),                                   // under the moving needle: fine in the picture
            Box(10, 10, 20f),                            // the needle, turning every frame
            Box(15, 15, 10f),                            // its cap, drawn over it: must stay on top
            Box(300, 300),                               // far away
            new UiDrawCommand { Kind = UiDrawKind.RenderTarget, Rect = new RectF(500, 0, 100, 100), Color = Color.White },
        };
        for (int frame = 0; frame < UiLayerCache.SettleFrames * 3; frame++)
        {
            list[1].Color = new Color(frame % 2, 0f, 0f);
            cache.Update(list);
            if (cache.PictureStale)
            {
                cache.PictureDrawn();
            }
        }
        Assert.Equal([true, false, false, true, false], Enumerable.Range(0, list.Length).Select(cache.IsCached));
    }

    [Theory]
    [InlineData(100f, 100f)] // below the row
    [InlineData(50f, 0f)]    // in the row, among boxes like it: the rest are matched with themselves, not their neighbours
    public void A_panel_shown_in_the_middle_of_the_list_leaves_the_picture_as_it_is_and_one_hidden_redraws_it(float x, float y)
    {
        var cache = new UiLayerCache();
        var before = new[] { Box(0, 0), Box(100, 0), Box(200, 0) };
        Settle(cache, before);
        var shown = new[] { Box(0, 0), Box(x, y), Box(100, 0), Box(200, 0) };
        cache.Update(shown);
        Assert.False(cache.PictureStale);
        Assert.Equal([true, false, true, true], Enumerable.Range(0, shown.Length).Select(cache.IsCached));

        Settle(cache, shown);
        cache.Update(before);
        Assert.True(cache.PictureStale, "the hidden panel is still in the picture");
    }

    [Fact]
    public void A_label_that_changes_in_the_frame_a_panel_is_shown_before_it_leaves_alone_what_lies_between()
    {
        // The distance to the stop ticks over in the frame a hint appears above the speedometer.
        var cache = new UiLayerCache();
        var before = new[] { Box(0, 0), Box(100, 0), Box(200, 0), Label("120 m", 300, 0), Box(400, 0) };
        Settle(cache, before);
        Assert.Equal(5, cache.CachedCount);
        var shown = new[] { Box(0, 0), Box(50, 50), Box(100, 0), Box(200, 0), Label("110 m", 296, 0), Box(400, 0) };
        cache.Update(shown);
        Assert.Equal([true, false, true, true, false, true], Enumerable.Range(0, shown.Length).Select(cache.IsCached));
    }

    [Fact]
    public void A_cached_element_that_changes_leaves_the_picture_at_once_and_comes_back_once_still()
    {
        var cache = new UiLayerCache();
        var list = new[] { Box(0, 0), Box(100, 0) };
        Settle(cache, list);
        list[1].Color = new Color(0.2f, 0.4f, 0.6f);
        cache.Update(list);
        Assert.True(cache.PictureStale);
        Assert.False(cache.IsCached(1));
        cache.PictureDrawn();
        // Having left once, it waits twice as long to come back.
        Assert.Equal(0, Settle(cache, list, UiLayerCache.SettleFrames + 2));
        Assert.False(cache.IsCached(1));
        Assert.Equal(1, Settle(cache, list, UiLayerCache.SettleFrames));
        Assert.True(cache.IsCached(1));
    }

    [Fact]
    public void A_label_that_changes_every_half_second_soon_stays_live_and_once_still_for_long_comes_back_as_quickly_as_any()
    {
        var cache = new UiLayerCache();
        var list = new[] { Box(0, 0), Box(100, 0) };
        int redraws = 0;
        void Frame() => redraws += Settle(cache, list, frames: 1);
        // A minute of a label that changes every 30 frames: it joins the picture once, leaves
        // it, and from then on is drawn live, the picture left alone.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            if (frame % 30 == 0)
            {
                list[1].Color = new Color((frame / 30) % 2 == 0 ? 0.2f : 0.8f, 0.4f, 0.6f);
            }
            Frame();
        }
        Assert.InRange(redraws, 1, 4);
        Assert.True(cache.IsCached(0));
        Assert.False(cache.IsCached(1));

        // Still for the longest wait, it is forgiven: after its next change it comes back as
        // any element does after leaving once.
        for (int frame = 0; frame < UiLayerCache.MostSettleFrames; frame++)
        {
            Frame();
        }
        Assert.True(cache.IsCached(1));
        list[1].Color = Color.White;
        int back = 0;
        do
        {
            Frame();
            back++;
        }
        while (!cache.IsCached(1) && back < UiLayerCache.MostSettleFrames);
        Assert.Equal((2 * UiLayerCache.SettleFrames) + 1, back);
    }

    [Fact]
    public void A_forgotten_picture_is_redrawn_before_its_next_use()
    {
        var cache = new UiLayerCache();
        var list = new[] { Box(0, 0), Box(100, 0) };
        Settle(cache, list);
        cache.Update(list);
        Assert.False(cache.PictureStale);
        cache.Invalidate();
        Assert.True(cache.PictureStale, "the window changed size: the picture must be drawn again this frame");
        cache.PictureDrawn();
        cache.Update(list);
        Assert.False(cache.PictureStale);
    }

    [Fact]
    public void A_picture_whose_pixels_changed_leaves_the_picture()
    {
        var cache = new UiLayerCache();
        var picture = new Texture("Icon", 2, 2);
        var list = new[] { new UiDrawCommand { Kind = UiDrawKind.Image, Rect = new RectF(0, 0, 20, 20), Texture = picture, Color = Color.White } };
        Settle(cache, list);
        Assert.True(cache.IsCached(0));
        picture.MarkChanged();
        cache.Update(list);
        Assert.False(cache.IsCached(0));
    }
}
