using System.Diagnostics.CodeAnalysis;

namespace Coachline.Engine.Raylib;

/// <summary>
/// A native resource made for one engine object (a texture, a mesh, a render target), kept
/// in that object's <c>RendererData</c> so the next frame finds it without a lookup.
/// </summary>
internal abstract class GpuResource : IDisposable
{
    private bool _disposed;

    public int LastUsedFrame { get; set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Release();
        Detach();
    }

    /// <summary>Frees the native side.</summary>
    protected abstract void Release();

    /// <summary>Clears the owner's pointer to this resource, so a later use makes a new one.</summary>
    protected abstract void Detach();
}

/// <summary>
/// Every native resource the renderer made. Scene loads leave old meshes and pictures
/// behind; whatever has not been drawn for a while is freed, and made again if it is ever
/// drawn again.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>About ten seconds at 60 frames a second.</summary>
    public const int UnusedFramesBeforeRelease = 600;

    private readonly List<GpuResource> _resources = [];

    public int Frame { get; private set; }

    public int Count => _resources.Count;

    public T Track<T>(T resource) where T : GpuResource
    {
        resource.LastUsedFrame = Frame;
        _resources.Add(resource);
        return resource;
    }

    public TextureResource Texture(Texture texture)
    {
        if (texture.RendererData is not TextureResource resource)
        {
            resource = Track(new TextureResource(texture));
        }
        resource.Refresh();
        resource.LastUsedFrame = Frame;
        return resource;
    }

    public MeshResource Mesh(Mesh mesh)
    {
        if (mesh.RendererData is not MeshResource resource)
        {
            resource = Track(new MeshResource(mesh));
        }
        resource.Refresh();
        return MarkUsed(resource);
    }

    /// <summary>
    /// The texture's resource, marked as used. With <paramref name="make"/>, as <see cref="Texture"/>;
    /// without, only if it is on the graphics card as the texture is now: false if making or
    /// refreshing it is needed first, which only the drawing thread may do.
    /// </summary>
    public bool TryTexture(Texture texture, bool make, [NotNullWhen(true)] out TextureResource? resource)
    {
        if (make)
        {
            resource = Texture(texture);
            return true;
        }
        resource = texture.RendererData as TextureResource;
        if (resource is null || !resource.IsCurrent)
        {
            return false;
        }
        resource.LastUsedFrame = Frame;
        return true;
    }

    /// <summary>As <see cref="TryTexture"/>, for a mesh (its companion marked as used with it).</summary>
    public bool TryMesh(Mesh mesh, bool make, [NotNullWhen(true)] out MeshResource? resource)
    {
        if (make)
        {
            resource = Mesh(mesh);
            return true;
        }
        resource = mesh.RendererData as MeshResource;
        if (resource is null || !resource.IsCurrent)
        {
            return false;
        }
        MarkUsed(resource);
        return true;
    }

    private MeshResource MarkUsed(MeshResource resource)
    {
        resource.LastUsedFrame = Frame;
        if (resource.Companion is { } companion)
        {
            companion.LastUsedFrame = Frame;
        }
        return resource;
    }

    public RenderTargetResource RenderTarget(RenderTarget target)
    {
        if (target.RendererData is not RenderTargetResource resource)
        {
            resource = Track(new RenderTargetResource(target));
        }
        resource.LastUsedFrame = Frame;
        return resource;
    }

    /// <summary>The target's picture if a camera ever drew it; null before then.</summary>
    public static RenderTargetResource? Existing(RenderTarget target) => target.RendererData as RenderTargetResource;

    /// <summary>
    /// Marks everything as used this frame: for a frame whose 3D view is hidden (behind a
    /// loading panel, an advert), so what it shows again afterwards is not freed meanwhile.
    /// </summary>
    public void KeepAll()
    {
        foreach (var resource in _resources)
        {
            resource.LastUsedFrame = Frame;
        }
    }

    /// <summary>Called once per drawn frame, after drawing.</summary>
    public void EndFrame()
    {
        Frame++;
        if (Frame % 120 != 0)
        {
            return;
        }
        for (int i = _resources.Count - 1; i >= 0; i--)
        {
            if (Frame - _resources[i].LastUsedFrame > UnusedFramesBeforeRelease)
            {
                _resources[i].Dispose();
                _resources.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var resource in _resources)
        {
            resource.Dispose();
        }
        _resources.Clear();
    }
}
