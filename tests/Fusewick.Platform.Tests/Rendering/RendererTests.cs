/*
 * Checks how a MeshRenderer picks its material, computes its world box and enters the engine's
 * renderer list, and how meshes are shared or copied. Most tests load a small scene from JSON text
 * into a TestWorld, look objects up by name and compare what the components report. A shared
 * material or mesh stays common until the renderer's Material or the holder's Mesh is read, which
 * gives that component a copy of its own. Tests that edit a value therefore go through the own
 * copy and leave the shared one alone.
 */
using System.Numerics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void OwnMaterialIsACopyAndTheSharedOneStaysAsAuthored()
    {
        using var sim = TestWorld.Start();
        var shared = new Material(Color.Red, RenderMode.Transparent);
        sim.LoadText("""
            { "objects": [
              { "name": "A", "components": [ { "type": "MeshHolder", "shape": "Sphere" }, { "type": "MeshRenderer" } ] },
              { "name": "B", "components": [ { "type": "MeshHolder" }, { "type": "MeshRenderer", "color": "#00FF00FF" } ] }
            ] }
            """);
        var a = sim.Require("A").GetComponent<MeshRenderer>()!;
        var b = sim.Require("B").GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        // Reading Material gives A its own copy first, so White lands on the copy. The shared
        // material keeps Red, and the copy still carries the Transparent mode it was made from.
        a.Material.Color = Color.White;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(RenderMode.Transparent, a.Material.Mode);
        Assert.Same(a.Material, a.DrawMaterial);
        Assert.Equal(Color.Green, b.DrawMaterial.Color);
        Assert.Equal([a, b], sim.Engine.Rendering.Renderers);

        // Deactivating the object, not the component, is enough to take its renderer off the list.
        b.GameObject.SetActive(false);
        Assert.Equal([a], sim.Engine.Rendering.Renderers);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        using var sim = TestWorld.Start();
        sim.LoadText("""{ "objects": [ { "name": "A", "position": [5, 1, 0], "scale": [2, 4, 2], "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer" } ] } ] }""");
        var bounds = sim.Require("A").GetComponent<MeshRenderer>()!.WorldBounds;
        // The cube is one unit wide, so the object's scale [2, 4, 2] is also the expected world
        // size. The small tolerance absorbs float error from the transform.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), bounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 4, 2), bounds.Size) < 1e-4f);
    }

    [Fact]
    public void WorldBoundsKeepUpWithMovesOfTheObjectItsParentAndItsMesh()
    {
        // The box is kept between reads: every way it can change must still show.
        using var sim = TestWorld.Start();
        sim.LoadText("""
            { "objects": [
              { "id": "p", "name": "P" },
              { "name": "A", "parent": "p", "position": [5, 1, 0], "components": [ { "type": "MeshHolder", "shape": "Cube" }, { "type": "MeshRenderer" } ] }
            ] }
            """);
        var a = sim.Require("A");
        var renderer = a.GetComponent<MeshRenderer>()!;
        Assert.True(Vector3.Distance(new Vector3(5, 1, 0), renderer.WorldBounds.Center) < 1e-4f);

        a.Transform.LocalPosition = new Vector3(-2, 0, 3);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 3), renderer.WorldBounds.Center) < 1e-4f);

        // P sits at the origin, so doubling its scale moves A from (-2, 0, 3) to (-4, 0, 6) and
        // grows the unit cube to 2 on each side.
        sim.Require("P").Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(Vector3.Distance(new Vector3(-4, 0, 6), renderer.WorldBounds.Center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), renderer.WorldBounds.Size) < 1e-4f);

        // The same mesh, edited in place.
        var own = a.GetComponent<MeshHolder>()!.Mesh;
        // Only this holder's copy is stretched: 1 x 3 x 1 in mesh space, then doubled by the
        // parent to 2 x 6 x 2.
        own.SetVertices(own.VertexSpan.ToArray().Select(v => v * new Vector3(1, 3, 1)).ToArray());
        own.RecalculateBounds();
        Assert.True(Vector3.Distance(new Vector3(2, 6, 2), renderer.WorldBounds.Size) < 1e-4f);
    }

    [Fact]
    public void OwnMeshIsACopyOfTheSharedShape()
    {
        using var sim = TestWorld.Start();
        var holder = new Core.GameObject("m").AddComponent<MeshHolder>();
        holder.Shape = PrimitiveShape.Cube;
        Assert.Same(Primitives.Shared(PrimitiveShape.Cube), holder.SharedMesh);
        // From this read on, SharedMesh returns the own copy too, so what is drawn and what is
        // edited stay the same mesh.
        var own = holder.Mesh;
        Assert.NotSame(Primitives.Shared(PrimitiveShape.Cube), own);
        Assert.Same(own, holder.SharedMesh);
        Assert.Equal(24, own.VertexCount);
    }

    [Fact]
    public void EveryThreadGetsTheOneSharedMeshOfAShape()
    {
        // Read without a lock once made: threads asking at once must still all get the same mesh.
        var shapes = Enum.GetValues<PrimitiveShape>().Append((PrimitiveShape)99).ToArray();
        // Each iteration writes only its own row, so the array needs no lock. Value 99 is no
        // defined shape and must still give one common mesh, an empty one.
        var seen = new Mesh[8, shapes.Length];
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < shapes.Length; i++) seen[t, i] = Primitives.Shared(shapes[i]);
        });
        for (int i = 0; i < shapes.Length; i++)
            for (int t = 0; t < 8; t++) Assert.Same(seen[0, i], seen[t, i]);
        Assert.Equal(24, Primitives.Shared(PrimitiveShape.Cube).VertexCount);
        Assert.Equal(0, Primitives.Shared((PrimitiveShape)99).VertexCount);
    }
}
