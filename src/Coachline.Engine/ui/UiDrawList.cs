using System.Numerics;

namespace Coachline.Engine;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded by <see cref="UiDrawCommand.CornerRadius"/>.</summary>
    Rect,

    /// <summary>The outline of a rounded rectangle, <see cref="UiDrawCommand.Thickness"/> pixels wide.</summary>
    Outline,

    /// <summary>A picture stretched over the rectangle, tinted by the colour.</summary>
    Image,

    /// <summary>What a camera drew into a render target (the minimap).</summary>
    RenderTarget,

    /// <summary>One line of text whose top-left corner is the rectangle's position.</summary>
    Text,

    /// <summary>
    /// Only what falls inside the rectangle is drawn until <see cref="PopClip"/>. Clips nest:
    /// the rectangle is already cut to the clip around it, and <see cref="PopClip"/> returns
    /// to that outer clip (so a renderer keeps a small stack).
    /// </summary>
    PushClip,
    PopClip,
}

/// <summary>One thing the interface pass draws, in screen pixels. Text is already wrapped and placed.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public Color Color;
    public float CornerRadius;
    public float Thickness;
    public Texture? Texture;
    public RenderTarget? Target;
    public string? Text;
    public float FontSize;

    /// <summary>Start and length of the line within <see cref="Text"/>, so wrapped lines need no new strings.</summary>
    public int TextStart;
    public int TextLength;

    /// <summary>Text in the bold face (labels on buttons, titles); a renderer without one may draw it twice, one pixel apart.</summary>
    public bool Bold;
}

/// <summary>
/// The interface as a list of draw commands in back-to-front order, rebuilt every frame
/// into the same buffers.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiDrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        _commands[Count++] = command;
    }

    public void Rect(RectF rect, Color color, float cornerRadius = 0f) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = rect, Color = color, CornerRadius = cornerRadius });

    public void Outline(RectF rect, Color color, float thickness, float cornerRadius = 0f) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Outline, Rect = rect, Color = color, Thickness = thickness, CornerRadius = cornerRadius });

    public void Image(RectF rect, Texture texture, Color tint, float cornerRadius = 0f) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.Image, Rect = rect, Texture = texture, Color = tint, CornerRadius = cornerRadius });

    public void Target(RectF rect, RenderTarget target, Color tint) =>
        Add(new UiDrawCommand { Kind = UiDrawKind.RenderTarget, Rect = rect, Target = target, Color = tint });

    public void Text(Vector2 topLeft, string text, int start, int length, float fontSize, Color color, float width) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = new RectF(topLeft.X, topLeft.Y, width, fontSize),
            Text = text,
            TextStart = start,
            TextLength = length,
            FontSize = fontSize,
            Color = color,
        });

    public void Text(Vector2 topLeft, string text, int start, int length, float fontSize, Color color, float width, bool bold) =>
        Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = new RectF(topLeft.X, topLeft.Y, width, fontSize),
            Text = text,
            TextStart = start,
            TextLength = length,
            FontSize = fontSize,
            Color = color,
            Bold = bold,
        });

    public void PushClip(RectF rect) => Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = rect });

    public void PopClip() => Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });

    /// <summary>
    /// The last command that hides the whole of a <paramref name="width"/> by <paramref name="height"/>
    /// screen: an opaque, square-cornered rectangle over all of it, not cut by a clip. Nothing drawn
    /// before it can be seen, the 3D view included (a loading panel, a full-screen advert). -1
    /// when nothing covers the screen.
    /// </summary>
    public int LastCover(float width, float height)
    {
        // Inside a clip that leaves part of the screen out nothing covers it, however deep:
        // only the depth of the outermost such clip is kept.
        int depth = 0;
        int cutFrom = int.MaxValue;
        int cover = -1;
        var commands = Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.PushClip:
                    depth++;
                    if (cutFrom == int.MaxValue && !Covers(c.Rect, width, height))
                    {
                        cutFrom = depth;
                    }
                    break;
                case UiDrawKind.PopClip when depth > 0:
                    if (depth == cutFrom)
                    {
                        cutFrom = int.MaxValue;
                    }
                    depth--;
                    break;
                case UiDrawKind.Rect when cutFrom == int.MaxValue && c.Color.A8 == 255 && c.CornerRadius <= 0f && Covers(c.Rect, width, height):
                    cover = i;
                    break;
            }
        }
        return cover;
    }

    private static bool Covers(RectF rect, float width, float height) =>
        rect.X <= 0f && rect.Y <= 0f && rect.Right >= width && rect.Bottom >= height;
}
