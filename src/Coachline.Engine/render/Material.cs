using System.Numerics;

namespace Coachline.Engine;

/// <summary>
/// How a surface looks: a colour, an optional picture in the main slot, and further named
/// slots (a body texture, a tyre picture) that game code can swap at run time.
/// </summary>
public sealed class Material(string name, Color color)
{
    public const string MainTextureSlot = "_MainTex";

    /// <summary>The detail colour picture, painted together with the main one by the garage.</summary>
    public const string DetailTextureSlot = "_DetailAlbedoMap";

    private readonly Dictionary<string, Texture?> _textures = [];
    private readonly Dictionary<string, Vector2> _offsets = [];
    private readonly Dictionary<string, float> _floats = [];

    /// <summary>A copy with the same colour, pictures, offsets and values, which can then change on its own.</summary>
    public Material(Material source)
        : this(source.Name + " (copy)", source.Color)
    {
        Unlit = source.Unlit;
        foreach (var (slot, texture) in source._textures)
        {
            _textures[slot] = texture;
        }
        foreach (var (slot, offset) in source._offsets)
        {
            _offsets[slot] = offset;
        }
        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }
    }

    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    /// <summary>Drawn at full brightness, without light or fog (sky, screens, signs).</summary>
    public bool Unlit { get; set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureSlot);
        set => SetTexture(MainTextureSlot, value);
    }

    public Texture? GetTexture(string slot) => _textures.GetValueOrDefault(slot);

    public void SetTexture(string slot, Texture? texture) => _textures[slot] = texture;

    public bool HasTexture(string slot) => _textures.ContainsKey(slot);

    /// <summary>How far the picture in <paramref name="slot"/> is shifted, in picture widths and heights (a scrolling river).</summary>
    public Vector2 GetTextureOffset(string slot) => _offsets.GetValueOrDefault(slot);

    public void SetTextureOffset(string slot, Vector2 offset) => _offsets[slot] = offset;

    public Vector2 MainTextureOffset => GetTextureOffset(MainTextureSlot);

    /// <summary>A named number the renderer reads (the sky's "_Rotation" in degrees).</summary>
    public float GetFloat(string key) => _floats.GetValueOrDefault(key);

    public void SetFloat(string key, float value) => _floats[key] = value;

    public bool HasFloat(string key) => _floats.ContainsKey(key);

    public override string ToString() => Name;
}
