/*
 * Checks the field of view a camera uses for different window shapes: unchanged at the listed
 * wider aspects, and enlarged at narrower ones so that the visible width stays the same.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Rendering;

public class CameraViewWidthTests
{
    [Theory]
    [InlineData(9f / 16f)]
    [InlineData(1f)]
    [InlineData(16f / 9f)]
    public void AtThePhonesShapeOrWiderTheAuthoredViewIsKept(float aspect)
    {
        using var sim = TestWorld.Start();
        var camera = new GameObject("Eye").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        Assert.Equal(50f, camera.FieldOfViewFor(aspect));
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.3f)]
    public void ANarrowerWindowSeesTheSameWidthAsThePhone(float aspect)
    {
        using var sim = TestWorld.Start();
        var camera = new GameObject("Eye").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // Half the angle in radians gives half the height at distance one, and the aspect turns it
        // into width: 50 degrees gives tan 25°, about 0.466, times a.
        float Width(float fov, float a) => MathF.Tan(fov * MathF.PI / 360f) * a;
        float wider = camera.FieldOfViewFor(aspect);
        Assert.True(wider > 50f);
        Assert.Equal(Width(50f, Camera.ReferenceAspect), Width(wider, aspect), 4);
    }
}
