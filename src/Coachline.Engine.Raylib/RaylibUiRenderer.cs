using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>Draws the interface's draw list over the 3D view, in list order.</summary>
internal sealed class RaylibUiRenderer : IDisposable
{
    private const int CornerSegments = 10;
    private const int MaxClipDepth = 32;

    private readonly RaylibFonts _fonts;
    private readonly GpuCache _cache;
    private readonly NineSlices _slices = new();
    private readonly RectF[] _clips = new RectF[MaxClipDepth];
    private int _clipDepth;

    public RaylibUiRenderer(RaylibFonts fonts, GpuCache cache)
    {
        _fonts = fonts;
        _cache = cache;
    }

    public void Draw(UiDrawList list)
    {
        _clipDepth = 0;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            int stack = NestedRectStacks.Length(commands, i);
            if (stack > 1)
            {
                DrawStack(commands.Slice(i, stack));
                i += stack - 1;
                continue;
            }
            Draw(commands[i]);
        }
        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Rl.EndScissorMode();
        }
    }

    private void Draw(in UiDrawCommand command)
    {
        var rect = command.Rect;
        switch (command.Kind)
        {
            case UiDrawKind.Rect:
                if (command.Color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
                {
                    return;
                }
                if (command.CornerRadius > 0f)
                {
                    _slices.Fill(rect, Rounded(rect, command.CornerRadius), command.Color);
                }
                else
                {
                    Rl.DrawRectangleRec(ToRectangle(rect), command.Color.ToRaylib());
                }
                break;
            case UiDrawKind.Outline:
                DrawOutline(rect, command.Color, command.Thickness, command.CornerRadius);
                break;
            case UiDrawKind.Image:
                if (command.Texture is { } picture)
                {
                    var texture = _cache.Texture(picture).Texture;
                    if (texture.Id != 0)
                    {
                        var source = new Rectangle(0, 0, texture.Width, texture.Height);
                        Rl.DrawTexturePro(texture, source, ToRectangle(rect), Vector2.Zero, 0f, command.Color.ToRaylib());
                    }
                }
                break;
            case UiDrawKind.RenderTarget:
                if (command.Target is { } target && GpuCache.Existing(target) is { IsValid: true, HasContent: true } drawn)
                {
                    drawn.LastUsedFrame = _cache.Frame;
                    var texture = drawn.Target.Texture;
                    // Render textures are stored bottom row first: a negative height turns them upright.
                    var source = new Rectangle(0, 0, texture.Width, -texture.Height);
                    Rl.DrawTexturePro(texture, source, ToRectangle(rect), Vector2.Zero, 0f, command.Color.ToRaylib());
                }
                break;
            case UiDrawKind.Text:
                if (command.Text is { } text)
                {
                    int start = Math.Clamp(command.TextStart, 0, text.Length);
                    int length = Math.Clamp(command.TextLength, 0, text.Length - start);
                    _fonts.Draw(text.AsSpan(start, length), rect.Position, command.FontSize, command.Bold, command.Color.ToRaylib());
                }
                break;
            case UiDrawKind.PushClip:
                PushClip(rect);
                break;
            case UiDrawKind.PopClip:
                PopClip();
                break;
        }
    }

    private void DrawOutline(RectF rect, Color color, float thickness, float cornerRadius)
    {
        if (color.A <= 0f || thickness <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        if (cornerRadius > 0f)
        {
            // raylib strokes rounded outlines outside the rectangle; move the stroke inside it
            // so an outlined button is as big as a filled one.
            var inner = rect.Inset(thickness);
            float radius = MathF.Max(0f, cornerRadius - thickness);
            if (radius > 0f && inner.Width > 0f && inner.Height > 0f)
            {
                // The inside edge is the inner rectangle rounded as far as it can be; the outside follows it.
                _slices.Outline(rect, Rounded(inner, radius) + thickness, thickness, color);
                return;
            }
            float roundness = radius > 0f ? Roundness(inner, radius) : 0f;
            Rl.DrawRectangleRoundedLinesEx(ToRectangle(inner), roundness, CornerSegments, thickness, color.ToRaylib());
        }
        else
        {
            Rl.DrawRectangleLinesEx(ToRectangle(rect), thickness, color.ToRaylib());
        }
    }

    /// <summary>A nested stack (see <see cref="NestedRectStacks"/>) in one picture: every pixel blended once.</summary>
    private void DrawStack(ReadOnlySpan<UiDrawCommand> stack)
    {
        var middle = stack[^1];
        float step = stack[1].Rect.X - stack[0].Rect.X;
        _slices.Stack(stack[0].Rect, Rounded(middle.Rect, middle.CornerRadius), step, stack.Length, stack[0].Color);
    }

    /// <summary>The corner radius a rectangle can have: no more than half its shorter side.</summary>
    private static float Rounded(RectF rect, float radius) => MathF.Max(0f, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f));

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(RectF rect, float radius)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private void PushClip(RectF rect)
    {
        if (_clipDepth > 0)
        {
            rect = rect.Intersect(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
        }
        if (_clipDepth < MaxClipDepth)
        {
            _clips[_clipDepth] = rect;
        }
        _clipDepth++;
        ApplyClip(rect);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }
        _clipDepth--;
        if (_clipDepth == 0)
        {
            Rl.EndScissorMode();
        }
        else
        {
            ApplyClip(_clips[Math.Min(_clipDepth, MaxClipDepth) - 1]);
        }
    }

    private static void ApplyClip(RectF rect)
    {
        int x = (int)MathF.Floor(rect.X);
        int y = (int)MathF.Floor(rect.Y);
        int right = (int)MathF.Ceiling(rect.Right);
        int bottom = (int)MathF.Ceiling(rect.Bottom);
        Rl.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static Rectangle ToRectangle(RectF rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    public void Dispose() => _slices.Dispose();
}
