using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Coachline.Engine.Raylib;

/// <summary>A game-made picture on the graphics card; uploaded again after it changed.</summary>
internal sealed unsafe class TextureResource : GpuResource
{
    private readonly Texture _owner;
    private int _version;

    public TextureResource(Texture owner)
    {
        _owner = owner;
        fixed (byte* pixels = owner.Pixels)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = owner.Width,
                Height = owner.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture = Rl.LoadTextureFromImage(image);
        }
        _version = owner.Version;
        Configure();
        owner.RendererData = this;
    }

    public Texture2D Texture { get; private set; }

    public void Refresh()
    {
        if (_version == _owner.Version)
        {
            return;
        }
        _version = _owner.Version;
        fixed (byte* pixels = _owner.Pixels)
        {
            Rl.UpdateTexture(Texture, pixels);
        }
        Configure();
    }

    // Mipmaps keep far-away ground and small interface pictures from shimmering.
    private void Configure()
    {
        if (Texture.Id == 0)
        {
            return;
        }
        var texture = Texture;
        if (_owner.Filtered)
        {
            Rl.GenTextureMipmaps(&texture);
            Texture = texture;
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Rl.SetTextureFilter(texture, TextureFilter.Point);
        }
        Rl.SetTextureWrap(texture, TextureWrap.Repeat);
    }

    protected override void Release()
    {
        if (Texture.Id != 0)
        {
            Rl.UnloadTexture(Texture);
        }
    }

    protected override void Detach()
    {
        if (_owner.RendererData == this)
        {
            _owner.RendererData = null;
        }
    }
}
