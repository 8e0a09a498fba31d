/*
 * Checks when a sphere may be drawn by tracing and where the instanced shaders read their inputs
 * from. The first tests build a model matrix and an eye position and ask SphereImpostors.CanTrace,
 * which must refuse flat shapes and eyes in or near the box. The others read the vertex shader
 * sources as text and pull out the declared locations with Place, so they need no graphics
 * context.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Fusewick.Desktop.Rendering;

namespace Fusewick.Desktop.Tests;

public class SphereImpostorTests
{
    /// <summary>
    /// The eye is offset from the centre by height along Y and distance along Z. With scale 2 the
    /// box reaches 1 unit from its centre, so an eye at 0.5 is inside it, and one at 2.5 is 1.5
    /// units clear of the face and still refused.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, bool> Spheres => new()
    {
        // name, scale x, y, z, yaw in degrees, eye distance from the centre, eye height, traced
        { "a round sphere seen from afar", 0.5f, 0.5f, 0.5f, 0f, 20f, 10f, true },
        { "a squashed grain turned any way", 0.06f, 0.03f, 0.06f, 137f, 12f, 9f, true },
        { "a long heap", 0.3f, 0.07f, 0.26f, 45f, 12f, 9f, true },
        { "the eye inside its box", 2f, 2f, 2f, 0f, 0.5f, 0f, false },
        { "the eye just outside its box", 2f, 2f, 2f, 0f, 2.5f, 0f, false },
        { "flattened to nothing", 0.5f, 0f, 0.5f, 0f, 20f, 10f, false },
        { "a sliver far thinner than it is wide", 1f, 1e-7f, 1f, 0f, 20f, 10f, false },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void OnlyShapesWithAnInsideSeenFromOutsideTheirBoxAreTraced(string name, float x, float y, float z, float yaw, float distance, float height, bool traced)
    {
        var center = new Vector3(3f, 0.2f, -4f);
        // System.Numerics applies the leftmost matrix first: the shape is scaled, then turned,
        // then moved. In another order the turn would skew the stretched box or swing it round the
        // origin.
        var model = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center);
        var eye = center + new Vector3(0f, height, distance);
        Assert.True(traced == SphereImpostors.CanTrace(model, eye), name);
    }

    [Fact]
    public void AnEyeCloseEnoughToTouchTheBoxIsNeverTraced()
    {
        // Every corner of a turned, stretched box, and a step beyond it, must be refused.
        var model = Matrix4x4.CreateScale(0.8f, 0.3f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.4f, 0.2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        for (int corner = 0; corner < 8; corner++)
        {
            // The three low bits of the number pick the sign on X, Y and Z, so 0 to 7 covers the
            // eight corners of a unit box. Corner 5 is binary 101 and gives (0.5, -0.5, 0.5).
            var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -0.5f : 0.5f, (corner & 4) == 0 ? -0.5f : 0.5f);
            var onCorner = Vector3.Transform(local, model);
            // Scaling before the transform steps outward in the box's own axes: 0.5 becomes 0.75,
            // a quarter of a side past the corner.
            var beyond = Vector3.Transform(local * 1.5f, model);
            Assert.False(SphereImpostors.CanTrace(model, onCorner), $"corner {corner}");
            Assert.False(SphereImpostors.CanTrace(model, beyond), $"beyond corner {corner}");
        }
    }

    public static TheoryData<string, string> InstancedVertexStages => new()
    {
        { "lit copies", Shaders.InstancedVertex },
        { "traced spheres", SphereImpostors.Vertex },
    };

    // raylib binds a mesh's own inputs (position, texture coordinates, normal, colour, tangent,
    // second coordinates, bones, its own instancing) to places 0 to 9 of every vertex array.
    private const int FirstFreePlace = 10;

    [Theory]
    [MemberData(nameof(InstancedVertexStages))]
    public void CopyInputsSitPastEveryMeshInput(string name, string source)
    {
        int transform = Place(source, "mat4", "instanceTransform", name);
        int tint = Place(source, "vec4", "instanceTint", name);
        // A matrix takes four places; the tint must not fall inside them.
        Assert.True(transform >= FirstFreePlace, $"{name}: the transform at {transform}");
        // A transform at 10 fills 10 to 13, so the tint may sit at 14 or later, or below the
        // transform if that place is still free of mesh inputs.
        Assert.True(tint >= FirstFreePlace && (tint >= transform + 4 || tint < transform), $"{name}: the tint at {tint}, the transform at {transform}");
        Assert.True(Math.Max(transform + 3, tint) < 16, $"{name}: past the 16 places every driver has");
    }

    /// <summary>
    /// Returns the number from a declaration such as "layout(location = 10) in mat4
    /// instanceTransform;". An input declared without an explicit location fails here, because the
    /// linker would then choose its place.
    /// </summary>
    private static int Place(string source, string type, string input, string name)
    {
        var match = Regex.Match(source, $@"layout\s*\(\s*location\s*=\s*(\d+)\s*\)\s*in\s+{type}\s+{input}\s*;");
        Assert.True(match.Success, $"{name}: {input} has no place of its own");
        return int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }
}
