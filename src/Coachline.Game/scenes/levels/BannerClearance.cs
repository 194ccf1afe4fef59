using System.Numerics;
using Coachline.Engine;

namespace Coachline.Game.Scenes.Levels;

/// <summary>
/// Keeps the level screen's panels and labels out from under the adverts: each placed item
/// sits where it was designed to (pinned to a point of the canvas) unless a banner showing
/// now covers that spot; then it moves to the nearest place clear of every banner (and of the
/// items marked as obstacles, such as the level header). It works again only when a banner,
/// the window or an item changes, so a steady frame costs a comparison.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    private const int MaxObstacles = 10;
    private const float Margin = 12f;

    private readonly List<Item> _items = [];
    private readonly RectF[] _obstacles = new RectF[MaxObstacles];
    private readonly float[] _xs = new float[MaxObstacles + 1];
    private readonly float[] _xe = new float[MaxObstacles + 1];
    private readonly float[] _ys = new float[MaxObstacles + 1];
    private readonly float[] _ye = new float[MaxObstacles + 1];
    private SceneObject? _banners;
    private float _signature = float.NaN;

    /// <summary>
    /// Places <paramref name="target"/> (whose parent fills the canvas) as <see cref="RectTransform.SetAnchored"/>
    /// would, but clear of the banners. Items placed as obstacles keep later items off them too.
    /// </summary>
    public void Keep(RectTransform target, Vector2 anchor, Vector2 size, Vector2 offset = default, bool obstacle = false)
    {
        target.SetAnchored(anchor, size, offset);
        _items.Add(new Item(target, anchor, size, offset, obstacle));
        _signature = float.NaN;
    }

    /// <summary>Where the banners showing now stand, in this canvas's units.</summary>
    public int BannerRects(Span<RectF> into)
    {
        _banners ??= Scenes.Kept.Find("AdsOverlay/Banners");
        if (_banners is null || !_banners.ActiveInHierarchy || _items.Count == 0)
        {
            return 0;
        }
        float scale = _items[0].Target.PixelsPerUnit;
        if (scale <= 0f)
        {
            return 0;
        }
        int count = 0;
        for (int i = 0; i < _banners.ChildCount && count < into.Length; i++)
        {
            var banner = _banners.GetChild(i);
            if (!banner.ActiveInHierarchy || banner.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            var r = rect.ScreenRect;
            into[count++] = new RectF(r.X / scale, r.Y / scale, r.Width / scale, r.Height / scale);
        }
        return count;
    }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var canvas = SceneObject.GetComponent<Canvas>()?.Size ?? SceneObject.Rect().Size;
        int banners = BannerRects(_obstacles.AsSpan(0, MaxObstacles - 2));
        float signature = canvas.X + (canvas.Y * 3f);
        for (int i = 0; i < banners; i++)
        {
            var b = _obstacles[i];
            signature += ((i + 1) * 7f * b.X) + (b.Y * 11f) + (b.Width * 13f) + (b.Height * 17f);
        }
        for (int i = 0; i < _items.Count; i++)
        {
            signature += _items[i].Target.SceneObject.ActiveInHierarchy ? (i + 1) * 1000003f : 0f;
        }
        if (signature == _signature)
        {
            return;
        }
        _signature = signature;

        int obstacles = banners;
        foreach (var item in _items)
        {
            var wanted = (item.Anchor * canvas) - (item.Anchor * item.Size) + item.Offset;
            var spot = Nearest(canvas, obstacles, wanted, item.Size);
            item.Target.SetAnchored(UiAnchor.TopLeft, item.Size, spot);
            if (item.Obstacle && item.Target.SceneObject.ActiveInHierarchy && obstacles < MaxObstacles)
            {
                _obstacles[obstacles++] = new RectF(spot.X, spot.Y, item.Size.X, item.Size.Y);
            }
        }
    }

    /// <summary>
    /// The top-left corner nearest <paramref name="wanted"/> at which a rectangle of
    /// <paramref name="size"/> touches none of the obstacles. The free rectangles tried are
    /// bounded by the canvas's edges and the obstacles' edges.
    /// </summary>
    private Vector2 Nearest(Vector2 canvas, int obstacles, Vector2 wanted, Vector2 size)
    {
        if (Clear(new RectF(wanted.X, wanted.Y, size.X, size.Y), obstacles))
        {
            return wanted;
        }
        int n = 0;
        _xs[n] = 0f;
        _xe[n] = canvas.X;
        _ys[n] = 0f;
        _ye[n] = canvas.Y;
        for (int i = 0; i < obstacles; i++)
        {
            n++;
            _xs[n] = _obstacles[i].Right + Margin;
            _xe[n] = _obstacles[i].X - Margin;
            _ys[n] = _obstacles[i].Bottom + Margin;
            _ye[n] = _obstacles[i].Y - Margin;
        }
        var best = wanted;
        float bestDistance = float.MaxValue;
        for (int a = 0; a <= n; a++)
        {
            for (int b = 0; b <= n; b++)
            {
                for (int c = 0; c <= n; c++)
                {
                    for (int d = 0; d <= n; d++)
                    {
                        var free = new RectF(_xs[a], _ys[c], _xe[b] - _xs[a], _ye[d] - _ys[c]);
                        if (free.Width < size.X || free.Height < size.Y || free.X < 0f || free.Y < 0f
                            || free.Right > canvas.X || free.Bottom > canvas.Y || !Clear(free, obstacles))
                        {
                            continue;
                        }
                        var spot = new Vector2(
                            Math.Clamp(wanted.X, free.X, free.Right - size.X),
                            Math.Clamp(wanted.Y, free.Y, free.Bottom - size.Y));
                        float distance = Vector2.DistanceSquared(spot, wanted);
                        if (distance < bestDistance)
                        {
                            bestDistance = distance;
                            best = spot;
                        }
                    }
                }
            }
        }
        return best;
    }

    private bool Clear(RectF rect, int obstacles)
    {
        for (int i = 0; i < obstacles; i++)
        {
            var o = _obstacles[i];
            if (rect.X < o.Right && o.X < rect.Right && rect.Y < o.Bottom && o.Y < rect.Bottom)
            {
                return false;
            }
        }
        return true;
    }

    private sealed record Item(RectTransform Target, Vector2 Anchor, Vector2 Size, Vector2 Offset, bool Obstacle);
}
