namespace Coachline.Engine.Raylib;

/// <summary>
/// Counts the triangles sent since the last flush and flushes once they pass <see cref="Every"/>.
/// On a software renderer every flush wakes all its raster threads, so flushing after each mesh
/// cost more than it gained; one flush per big chunk lets them start on it while the main thread
/// bins the next. Measured on Mesa llvmpipe while driving: never flushing took about a fifth more
/// processor time a frame than a flush every 20k triangles.
/// </summary>
internal sealed class FlushByTriangles
{
    public const int DefaultEvery = 20000;

    private int _since;

    public bool Enabled { get; set; }

    /// <summary>Triangles between two flushes.</summary>
    public int Every { get; set; } = DefaultEvery;

    /// <summary>Counts a draw call's triangles, flushing when the chunk is full.</summary>
    public void Drawn(int triangles)
    {
        _since += triangles;
        if (_since >= Every)
        {
            _since = 0;
            if (Enabled)
            {
                Gl.Flush();
            }
        }
    }

    /// <summary>The frame was presented, which flushes everything: start counting again.</summary>
    public void Reset() => _since = 0;
}
