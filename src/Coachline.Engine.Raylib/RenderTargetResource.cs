using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>The picture a camera draws into (the minimap). It comes out upside down: draw it flipped.</summary>
internal sealed class RenderTargetResource : GpuResource
{
    private readonly RenderTarget _owner;

    public RenderTargetResource(RenderTarget owner)
    {
        _owner = owner;
        Target = Rl.LoadRenderTexture(Math.Max(1, owner.Width), Math.Max(1, owner.Height));
        if (Target.Texture.Id != 0)
        {
            Rl.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        }
        owner.RendererData = this;
    }

    public RenderTexture2D Target { get; }

    /// <summary>What the interface shows of it: what it drew up to the frame before.</summary>
    public PictureCopy Shown { get; } = new(TextureFilter.Bilinear);

    public bool IsValid => Target.Id != 0;

    /// <summary>Set once a camera has drawn into it, so the interface never shows uninitialised memory.</summary>
    public bool HasContent { get; set; }

    protected override void Release()
    {
        if (Target.Id != 0)
        {
            Rl.UnloadRenderTexture(Target);
        }
        Shown.Dispose();
    }

    protected override void Detach()
    {
        if (_owner.RendererData == this)
        {
            _owner.RendererData = null;
        }
    }
}
