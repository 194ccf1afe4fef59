using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Coachline.Engine.Raylib;

/// <summary>
/// A picture drawn into (a render texture) as the screen samples it: a plain texture of the
/// same size, brought up to date from it at the start of the frame after each drawing.
/// <para>
/// The software renderer remembers which of its finished batches drew into a texture until it
/// reuses the batch, sometimes for several frames. Every time the screen's drawing then starts
/// to sample that texture, the renderer sends off the batch it is filling and, with a few of
/// those queued, waits for the whole 3D view to be rasterised: 5–7 ms on the main thread at
/// 1080p, in the frame a picture was drawn and often in the few after it. A plain texture is
/// never drawn into. Copying into it waits only for what is queued at the frame's start, which
/// is nothing, as the last present finished it all.
/// </para>
/// Where the copy is not offered, the drawn picture itself is shown, as before.
/// </summary>
internal sealed unsafe class PictureCopy(TextureFilter filter) : IDisposable
{
    private Texture2D _copy;
    private Texture2D _source;

    // Drawn since the last copy, and so not yet in the copy.
    private bool _pending;
    private bool _copied;

    /// <summary>The picture was drawn into again: the copy is behind it until <see cref="Refresh"/>.</summary>
    public void Drawn(Texture2D source)
    {
        _source = source;
        _pending = true;
    }

    /// <summary>Whether <see cref="Texture"/> shows the last drawing (or the source is shown itself).</summary>
    public bool Current => !_copied || !_pending;

    /// <summary>What to sample: the copy once made, the source until then.</summary>
    public Texture2D Texture => _copied ? _copy : _source;

    /// <summary>Brings the copy up to date; at a frame's start, before anything is drawn.</summary>
    public void Refresh()
    {
        if (!_pending || _source.Id == 0 || !Gl.CanCopyTextures)
        {
            return;
        }
        if (_copy.Id == 0 || _copy.Width != _source.Width || _copy.Height != _source.Height)
        {
            Release();
            uint id = Rlgl.LoadTexture(null, _source.Width, _source.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                return;
            }
            _copy = new Texture2D { Id = id, Width = _source.Width, Height = _source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rl.SetTextureFilter(_copy, filter);
        }
        Rlgl.DrawRenderBatchActive();
        Gl.CopyTexture(_source.Id, _copy.Id, _source.Width, _source.Height);
        _pending = false;
        _copied = true;
    }

    private void Release()
    {
        if (_copy.Id != 0)
        {
            Rl.UnloadTexture(_copy);
        }
        _copy = default;
        _copied = false;
    }

    public void Dispose() => Release();
}
