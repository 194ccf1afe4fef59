namespace Coachline.Engine.Raylib;

/// <summary>
/// Decides which of the interface's draw commands can come from a picture drawn earlier. A
/// command unchanged for <see cref="SettleFrames"/> frames goes into the picture, unless it lies
/// over something drawn live before it (it must stay on top of that); everything else (what
/// changed lately, what a camera draws, what lies over those) is drawn live every frame, in
/// order, over the picture. Any element that changes leaves the picture, which is then redrawn
/// without it, and comes back once it has been still again for a while: twice as long each
/// time it has left, so a label that changes every half second (the distance to the next stop)
/// soon stays live instead of having the picture redrawn twice a second for it. Still for
/// <see cref="MostSettleFrames"/>, it is as quick to come back as any other. Knows nothing of
/// raylib: the renderer asks it, per command, which pass draws it.
/// </summary>
public sealed class UiLayerCache
{
    /// <summary>Frames a command must stay the same before it is drawn from the picture.</summary>
    public const int SettleFrames = 20;

    /// <summary>The longest a command that keeps leaving the picture waits to come back (about ten seconds).</summary>
    public const int MostSettleFrames = SettleFrames << 5;

    // Last frame's list and what was known of each command, and this frame's, swapped every frame.
    private Entries _old = new(256);
    private Entries _new = new(256);
    private bool[] _cached = new bool[256];
    // Room for every live rectangle of a busy screen (a cut-scene over the drive) from the start.
    private RectF[] _live = new RectF[256];
    private int _oldCount;
    private bool _pictureValid;

    private sealed class Entries(int size)
    {
        public UiDrawCommand[] Commands = new UiDrawCommand[size];
        public int[] Versions = new int[size];
        public int[] Still = new int[size];
        public int[] Settle = new int[size];
        public bool[] InPicture = new bool[size];

        public void Grow(int count)
        {
            if (count <= Commands.Length)
            {
                return;
            }
            int size = Math.Max(count, Commands.Length * 2);
            Array.Resize(ref Commands, size);
            Array.Resize(ref Versions, size);
            Array.Resize(ref Still, size);
            Array.Resize(ref Settle, size);
            Array.Resize(ref InPicture, size);
        }
    }

    /// <summary>The picture no longer matches what should be in it: redraw it before drawing from it.</summary>
    public bool PictureStale { get; private set; }

    /// <summary>At least one command is drawn from the picture this frame.</summary>
    public bool AnyCached { get; private set; }

    /// <summary>Commands drawn from the picture and live in the last frame.</summary>
    public int CachedCount { get; private set; }

    public int LiveCount { get; private set; }

    /// <summary>Whether command <paramref name="index"/> of this frame's list comes from the picture.</summary>
    public bool IsCached(int index) => _cached[index];

    /// <summary>Forgets the picture (the window changed size, fonts arrived): it is redrawn before its next use.</summary>
    public void Invalidate()
    {
        _pictureValid = false;
        PictureStale = AnyCached;
    }

    /// <summary>
    /// Compares this frame's list with the last one and sorts every command into a pass. Something
    /// shown or hidden in the middle of the list shifts what follows it: the commands before and
    /// after the change are matched with last frame's by their place from the start and the end.
    /// The match is by kind and place, not content (<see cref="SameSlot"/>), so a label that changes
    /// in the frame something is shown elsewhere is still known as itself: it keeps what was
    /// learnt of it, and what lies between it and the change is not taken for gone.
    /// </summary>
    public void Update(ReadOnlySpan<UiDrawCommand> commands)
    {
        int count = commands.Length;
        _new.Grow(count);
        if (_cached.Length < count)
        {
            Array.Resize(ref _cached, Math.Max(count, _cached.Length * 2));
        }
        var old = _old;
        int shortest = Math.Min(count, _oldCount);
        int prefix = 0;
        while (prefix < shortest && SameSlot(commands[prefix], old.Commands[prefix]))
        {
            prefix++;
        }
        int suffix = 0;
        while (suffix < shortest - prefix && SameSlot(commands[count - 1 - suffix], old.Commands[_oldCount - 1 - suffix]))
        {
            suffix++;
        }
        if (count == _oldCount)
        {
            // Same length: a change in the middle leaves everything else where it was.
            prefix = count;
            suffix = 0;
        }
        int shift = _oldCount - count;
        bool stale = !_pictureValid;
        // Whatever left the list and was in the picture must leave the picture too.
        for (int j = prefix; j < _oldCount - suffix && !stale; j++)
        {
            stale |= old.InPicture[j];
        }

        int liveCount = 0;
        int cachedCount = 0;
        for (int i = 0; i < count; i++)
        {
            int unit = NestedRectStacks.Length(commands, i);
            bool still = true;
            for (int j = i; j < i + unit; j++)
            {
                ref readonly var c = ref commands[j];
                int version = c.Texture?.Version ?? 0;
                int was = j < prefix ? j : j >= count - suffix ? j + shift : -1;
                bool same = was >= 0 && Same(c, old.Commands[was]) && version == old.Versions[was];
                int stillFor = same ? Math.Min(old.Still[was] + 1, MostSettleFrames) : 0;
                int settle = was >= 0 ? old.Settle[was] : SettleFrames;
                if (!same && was >= 0 && old.InPicture[was])
                {
                    settle = Math.Min(settle * 2, MostSettleFrames);
                }
                else if (stillFor == MostSettleFrames)
                {
                    settle = SettleFrames;
                }
                _new.Still[j] = stillFor;
                _new.Settle[j] = settle;
                _new.InPicture[j] = was >= 0 && old.InPicture[was];
                _new.Commands[j] = c;
                _new.Versions[j] = version;
                still &= stillFor >= settle;
            }
            ref readonly var first = ref commands[i];
            bool cached = false;
            if (first.Kind is not (UiDrawKind.PushClip or UiDrawKind.PopClip))
            {
                // Clips apply in both passes; everything else goes to one of them.
                var bounds = Bounds(commands, i, unit);
                cached = still && first.Kind != UiDrawKind.RenderTarget && !OverLive(bounds, liveCount);
                if (cached)
                {
                    cachedCount += unit;
                }
                else
                {
                    AddLive(bounds, ref liveCount);
                }
            }
            for (int j = i; j < i + unit; j++)
            {
                _cached[j] = cached;
                stale |= cached != _new.InPicture[j];
            }
            i += unit - 1;
        }
        // This frame's list becomes the one the next frame is compared with.
        (_old, _new) = (_new, _old);
        _oldCount = count;
        AnyCached = cachedCount > 0;
        CachedCount = cachedCount;
        LiveCount = count - cachedCount;
        PictureStale = AnyCached && stale;
    }

    /// <summary>Called once the picture has been drawn from this frame's cached commands.</summary>
    public void PictureDrawn()
    {
        Array.Copy(_cached, _old.InPicture, _oldCount);
        _pictureValid = true;
        PictureStale = false;
    }

    /// <summary>What a command (or a stack of them) may touch, in pixels, with room for text's overhang.</summary>
    public static RectF Bounds(ReadOnlySpan<UiDrawCommand> commands, int start, int length)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int j = start; j < start + length; j++)
        {
            var r = commands[j].Rect;
            float margin = 1f;
            float height = r.Height;
            if (commands[j].Kind == UiDrawKind.Text)
            {
                // Glyphs reach below their size (descenders, the bold face's second pass) and past the measured width.
                margin = 2f + (commands[j].FontSize * 0.25f);
                height = commands[j].FontSize * 1.3f;
            }
            x0 = MathF.Min(x0, r.X - margin);
            y0 = MathF.Min(y0, r.Y - margin);
            x1 = MathF.Max(x1, r.X + r.Width + margin);
            y1 = MathF.Max(y1, r.Y + height + margin);
        }
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private bool OverLive(RectF bounds, int liveCount)
    {
        for (int k = 0; k < liveCount; k++)
        {
            var l = _live[k];
            if (bounds.X < l.Right && l.X < bounds.Right && bounds.Y < l.Bottom && l.Y < bounds.Bottom)
            {
                return true;
            }
        }
        return false;
    }

    private void AddLive(RectF bounds, ref int liveCount)
    {
        if (liveCount == _live.Length)
        {
            Array.Resize(ref _live, _live.Length * 2);
        }
        _live[liveCount++] = bounds;
    }

    /// <summary>
    /// Whether two commands can be the same element, one frame apart: the same kind of drawing
    /// in the same place, of the same picture or camera. Its colour may have changed, and a
    /// line of text may say something else (and so, centred, start elsewhere along its row):
    /// <see cref="Same"/> then says it is not still. A box that moved is another box, so a row
    /// of like boxes with one put in keeps the rest matched with themselves.
    /// </summary>
    private static bool SameSlot(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind && a.Rect.Y == b.Rect.Y && a.Rect.Height == b.Rect.Height
        && (a.Kind == UiDrawKind.Text ? a.FontSize == b.FontSize && a.Bold == b.Bold : a.Rect == b.Rect)
        && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Target, b.Target);

    private static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Color == b.Color && a.CornerRadius == b.CornerRadius
        && a.Thickness == b.Thickness && ReferenceEquals(a.Texture, b.Texture) && ReferenceEquals(a.Target, b.Target)
        && ReferenceEquals(a.Text, b.Text) && a.FontSize == b.FontSize && a.TextStart == b.TextStart
        && a.TextLength == b.TextLength && a.Bold == b.Bold;
}
