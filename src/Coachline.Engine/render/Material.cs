namespace Coachline.Engine;

/// <summary>
/// How a surface looks: a colour, an optional picture in the main slot, and further named
/// slots (a body texture, a tyre picture) that game code can swap at run time.
/// </summary>
public sealed class Material(string name, Color color)
{
    public const string MainTextureSlot = "_MainTex";

    private readonly Dictionary<string, Texture?> _textures = [];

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

    public override string ToString() => Name;
}
