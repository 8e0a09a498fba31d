using System.Numerics;
using Fusewick.Desktop.Rendering;
using Fusewick.Platform.Rendering;

namespace Fusewick.Desktop.Tests;

public class ViewFrustumTests
{
    // A camera at the origin looking down -Z, 60 degrees tall, portrait, 0.3 to 100 units.
    private static readonly ViewFrustum View = ViewFrustum.ForCamera(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 9f / 16f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, -10f, 1f, true)]    // straight ahead
    [InlineData(0f, 0f, 10f, 1f, false)]    // behind
    [InlineData(30f, 0f, -10f, 1f, false)]  // far off to the right
    [InlineData(4f, 0f, -10f, 2f, true)]    // its edge pokes into the side of the picture
    [InlineData(0f, 0f, -150f, 1f, false)]  // past the far plane
    [InlineData(0f, 0f, -0.1f, 0.1f, false)] // closer than the near plane
    [InlineData(0f, 0f, 0f, 500f, true)]    // a ground far bigger than the view
    public void OnlyBoxesWhollyOutsideArePassedOver(float x, float y, float z, float size, bool shows)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size));
        Assert.Equal(shows, View.MayShow(box));
    }

    [Fact]
    public void AMarginReachesPastTheEdge()
    {
        // Just right of the picture's edge at 10 units (half width there is about 3.25).
        var box = new Bounds(new Vector3(4.2f, 0f, -10f), new Vector3(1f));
        Assert.False(View.MayShow(box));
        Assert.True(View.MayShow(box, margin: 1f));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void SoftwareRenderersAreToldApart(string renderer, bool software)
        => Assert.Equal(software, GraphicsSetup.IsSoftware(renderer));
}
