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
            if (owner.Filtered && !owner.NeverSmaller)
            {
                // The smaller levels are made here and uploaded with the picture: asking the
                // driver for them makes a software renderer compile its blitting shaders first,
                // about 70-120 ms on the first frame that shows a filtered picture.
                var levels = Rl.ImageCopy(image);
                Rl.ImageMipmaps(&levels);
                Texture = Rl.LoadTextureFromImage(levels);
                Rl.UnloadImage(levels);
            }
            else
            {
                Texture = Rl.LoadTextureFromImage(image);
            }
        }
        _version = owner.Version;
        Configure(makeMipmaps: Texture.Mipmaps <= 1);
        owner.RendererData = this;
    }

    public Texture2D Texture { get; private set; }

    /// <summary>Holds the texture's pixels as they are now: <see cref="Refresh"/> would do nothing.</summary>
    public bool IsCurrent => _version == _owner.Version;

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
        // Only the full-size level was replaced: the smaller ones follow it.
        Configure(makeMipmaps: true);
    }

    // Mipmaps keep far-away ground and small interface pictures from shimmering.
    private void Configure(bool makeMipmaps)
    {
        if (Texture.Id == 0)
        {
            return;
        }
        var texture = Texture;
        if (_owner.Filtered && _owner.NeverSmaller)
        {
            Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        else if (_owner.Filtered)
        {
            if (makeMipmaps)
            {
                Rl.GenTextureMipmaps(&texture);
                Texture = texture;
            }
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
