using Coachline.Engine.Raylib;

namespace Coachline.Game.Tests.Render;

/// <summary>
/// The interface's pictures are copied with a call that OpenGL 4.3 brought. Read too low, the
/// copy is never used and the frame waits as before; read too high on an older driver, the
/// copy does nothing and the interface shows an empty picture.
/// </summary>
public sealed class GlVersionTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("4.3.0 NVIDIA 535.54", true)]
    [InlineData("4.6.0 Compatibility Profile Context 23.10", true)]
    [InlineData("4.10", true)]
    [InlineData("5.0", true)]
    [InlineData("4.2.0", false)]
    [InlineData("4.1 Metal - 88", false)]
    [InlineData("3.3 (Core Profile) Mesa 20.0.8", false)]
    [InlineData("OpenGL ES 3.2 Mesa 23.0", false)]
    [InlineData("", false)]
    [InlineData("4", false)]
    [InlineData("four point five", false)]
    public void A_driver_offers_texture_copies_from_its_version(string version, bool offered)
    {
        Assert.Equal(offered, GlVersion.AtLeast(version, 4, 3));
    }
}
