/*
 * Checks the quads that ParticleBillboards builds from live particles: their facing, size, colour
 * and order. Each test emits particles by hand from systems that do not play on their own, then
 * calls Build with a camera position and its right and up axes. Build sorts particles into an
 * alpha and an additive batch, and the tests read the raw vertex arrays of those batches.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Particles;

public class ParticleBillboardTests
{
    /// <summary>
    /// Pairs of eye and particle position: straight ahead, almost straight down, and from an
    /// oblique angle to a particle away from the origin.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Views => new()
    {
        { new Vector3(0f, 0f, 10f), Vector3.Zero },
        { new Vector3(0f, 20f, 0.01f), Vector3.Zero },
        { new Vector3(-6f, 3f, -4f), new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void QuadsFaceTheCameraAndSpanTheParticleSize(Vector3 eye, Vector3 particleAt)
    {
        using var sim = TestWorld.Start(0.125f);
        sim.LoadText("""
            { "objects": [ { "name": "Dot", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "space": "World",
              "shape": "Point", "startSpeed": { "min": 0, "max": 0 }, "startSize": { "min": 2, "max": 2 }, "startColor": { "min": "#FF000080", "max": "#FF000080" } } ] } ] }
            """);
        var ps = sim.Require("Dot").GetComponent<ParticleSystem>()!;
        ps.Transform.Position = particleAt;
        ps.Emit(1);
        var forward = Vector3.Normalize(particleAt - eye);
        // Looking almost straight down, forward is nearly parallel to the Y axis and their cross
        // product nearly vanishes, so -Z serves as the helper axis. The second view, with
        // forward.Y close to -1, takes that branch.
        var right = Vector3.Normalize(Vector3.Cross(forward, MathF.Abs(forward.Y) > 0.99f ? -Vector3.UnitZ : Vector3.UnitY));
        var up = Vector3.Cross(right, forward);

        var billboards = new ParticleBillboards();
        billboards.Build(sim.Engine, eye, right, up);
        var batch = billboards.Alpha;
        Assert.Equal(1, batch.QuadCount);
        Assert.Equal(0, billboards.Additive.QuadCount);
        var v = new Vector3[4];
        // Positions holds three floats per vertex, so vertex 2 starts at index 6.
        for (int i = 0; i < 4; i++) v[i] = new Vector3(batch.Positions[i * 3], batch.Positions[i * 3 + 1], batch.Positions[i * 3 + 2]);
        // Corners 0 and 2 are diagonal, so their midpoint is the quad's centre. Neighbouring
        // corners must lie one start size, 2, apart.
        Assert.True(Vector3.Distance(particleAt, (v[0] + v[2]) / 2f) < 1e-4f);
        Assert.Equal(2f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(2f, Vector3.Distance(v[1], v[2]), 4);
        var indices = ParticleBatch.QuadIndices;
        for (int t = 0; t < 2; t++)
        {
            var a = v[indices[t * 3]];
            // The cross product of two edges points to the side from which the triangle winds
            // counter-clockwise; a positive dot product puts the eye on that side.
            var normal = Vector3.Cross(v[indices[t * 3 + 1]] - a, v[indices[t * 3 + 2]] - a);
            Assert.True(Vector3.Dot(normal, eye - a) > 0f, "the quad's front should face the camera");
        }
        // The start colour #FF000080 as bytes in red, green, blue, alpha order; hex 80 is 128.
        Assert.Equal([255, 0, 0, 128], batch.Colors[..4].ToArray());
    }

    [Fact]
    public void AdditiveSystemsGoToTheirOwnBatchAndAlphaOnesRunFarToNear()
    {
        using var sim = TestWorld.Start(0.125f);
        sim.LoadText("""
            { "objects": [
              { "name": "Near", "position": [0, 0, 8], "components": [ { "type": "ParticleSystem", "playOnAwake": false, "startSpeed": { "min": 0, "max": 0 } } ] },
              { "name": "Far", "position": [0, 0, -20], "components": [ { "type": "ParticleSystem", "playOnAwake": false, "startSpeed": { "min": 0, "max": 0 } } ] },
              { "name": "Fire", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "blend": "Additive" } ] }
            ] }
            """);
        foreach (var name in new[] { "Near", "Far", "Fire" }) sim.Require(name).GetComponent<ParticleSystem>()!.Emit(2);
        var billboards = new ParticleBillboards();
        // From z = 10, Near at z = 8 is 2 away and Far at z = -20 is 30 away. Near comes first in
        // the scene, so scene order alone would give the wrong result.
        billboards.Build(sim.Engine, new Vector3(0f, 0f, 10f), Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(4, billboards.Alpha.QuadCount);
        Assert.Equal(2, billboards.Additive.QuadCount);
        float firstZ = billboards.Alpha.Positions[2];
        // The z of the last vertex: its index times three, plus two.
        float lastZ = billboards.Alpha.Positions[(billboards.Alpha.VertexCount - 1) * 3 + 2];
        Assert.True(firstZ < -15f && lastZ > 5f, $"far system first, near last; got z {firstZ} then {lastZ}");

        sim.Require("Fire").SetActive(false);
        // Builds again into the same object, so the two additive quads from the first call must
        // not linger.
        billboards.Build(sim.Engine, new Vector3(0f, 0f, 10f), Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(0, billboards.Additive.QuadCount);
    }
}
