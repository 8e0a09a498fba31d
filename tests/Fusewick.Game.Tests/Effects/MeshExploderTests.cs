/*
 * Explodes meshes with SimpleMeshExploder and inspects the pieces that result. Most tests build a
 * target through EffectsWorld, call Explode directly and read the pieces back in name order, since
 * they exist as soon as the call returns. The target itself is destroyed only at the end of the
 * frame, so tests that look at its fate step the simulation first. One test explodes from inside a
 * physics step, using the nested behaviour, to compare targets with and without a collider.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

public class MeshExploderTests
{
    /// <summary>
    /// The tetrahedron has 12 indices. The rows fit a walk that advances by 3 + skip and makes a
    /// piece only where that whole stride still fits: skip 3 takes indices 0 and 6, which are
    /// triangles 0 and 2, while skip 12 needs 15 indices and makes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(3, new[] { 0, 2 })]
    [InlineData(6, new[] { 0 })] // the fourth triangle would need six more indices after it
    [InlineData(9, new[] { 0 })]
    [InlineData(12, new int[0])]
    public void SkipChoosesWhichTrianglesBecomePieces(int skip, int[] triangles)
    {
        using var sim = EffectsWorld.Start();
        var mesh = EffectsWorld.Tetrahedron();
        var target = EffectsWorld.Target(sim, mesh, new Vector3(2, 3, 4));

        SimpleMeshExploder.Explode(target, skip, 1f);

        var pieces = EffectsWorld.Pieces(sim);
        // Pieces are numbered in the order they are made, not by source triangle, so skip 3 names
        // triangle 2 piece_1.
        Assert.Equal(triangles.Select(t => $"piece_{Array.IndexOf(triangles, t)}"), pieces.Select(p => p.Name));
        for (int i = 0; i < pieces.Count; i++)
        {
            var shape = pieces[i].GetComponent<MeshHolder>()!.SharedMesh!.VertexSpan;
            var source = mesh.VertexSpan;
            // The tetrahedron shares no vertices and lists its indices in order, so triangle t
            // begins at vertex 3t.
            int first = triangles[i] * 3;
            Assert.Equal([source[first], source[first + 1], source[first + 2]], shape[..3].ToArray());
        }
    }

    /// <summary>
    /// -3 is a multiple of three but still refused, so the sign is checked as well as the
    /// remainder.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(2)]
    public void ASkipThatIsNotAWholeNumberOfTrianglesIsRefused(int skip)
    {
        using var sim = EffectsWorld.Start();
        var target = EffectsWorld.Target(sim, EffectsWorld.Tetrahedron(), Vector3.Zero, collider: true);

        SimpleMeshExploder.Explode(target, skip, 1f);
        sim.Step();

        Assert.True(sim.Log.Contains("[SimpleMeshExploder.Explode] skip must be 0 or a multiple of 3"));
        Assert.Empty(EffectsWorld.Pieces(sim));
        Assert.False(target.IsDestroyed);
        // An accepted explosion switches the collider off at once, so finding it enabled shows
        // that the refusal came before any change to the target.
        Assert.True(target.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void ThePieceIsAPyramidBuiltFromTheTriangleAsTheTableSays()
    {
        using var sim = EffectsWorld.Start();
        var mesh = EffectsWorld.Tetrahedron();
        var target = EffectsWorld.Target(sim, mesh, Vector3.Zero);
        const float scale = 0.5f;

        SimpleMeshExploder.Explode(target, 0, scale);

        // The second piece is used so that its data starts at vertex 3; reading from the start of
        // the mesh by mistake would show.
        var piece = EffectsWorld.Pieces(sim)[1].GetComponent<MeshHolder>()!.SharedMesh!;
        var v = mesh.VertexSpan[3..6].ToArray();
        var uv = mesh.UvSpan[3..6].ToArray();
        var faceNormal = Vector3.Normalize(mesh.NormalSpan[3] + mesh.NormalSpan[4] + mesh.NormalSpan[5]);
        // The tetrahedron's world box is 1 on every side, so the apex sinks 0.3 below the face's centre.
        var apex = (v[0] + v[1] + v[2]) / 3f - faceNormal * 0.3f;

        // Twelve vertices make four separate faces: the source triangle, then three sides meeting
        // at the apex. Scaling comes after the apex is placed, so at scale 0.5 the depth shrinks
        // from 0.3 to 0.15.
        Assert.Equal(new[] { v[0], v[1], v[2], v[0], v[1], apex, v[0], v[2], apex, v[1], v[2], apex }.Select(p => p * scale),
            piece.VertexSpan.ToArray(), new VectorComparer());
        Assert.Equal([uv[0], uv[1], uv[2], uv[0], uv[1], uv[2], uv[0], uv[2], uv[2], uv[0], uv[1], uv[0]], piece.UvSpan.ToArray());
        // The second and fourth faces are listed backwards so that neighbours run along their
        // shared edge in opposite directions. The base goes v0 to v1, and the side 5, 4, 3 goes
        // apex, v1, v0, which keeps the winding consistent.
        Assert.Equal([0, 1, 2, 5, 4, 3, 6, 7, 8, 11, 10, 9], piece.TriangleSpan.ToArray());

        // Bounds, normals and tangents are worked out from the new shape, not left empty.
        var expectedBox = Bounds.FromMinMax(
            Vector3.Min(Vector3.Min(v[0], v[1]), Vector3.Min(v[2], apex)) * scale,
            Vector3.Max(Vector3.Max(v[0], v[1]), Vector3.Max(v[2], apex)) * scale);
        Assert.Equal(expectedBox.Center, piece.Bounds.Center, new VectorComparer());
        Assert.Equal(expectedBox.Size, piece.Bounds.Size, new VectorComparer());
        // The base corners are not shared with the sides, so their normal is that of the base
        // alone, following its winding.
        var outer = Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0]));
        Assert.Equal(outer, piece.NormalSpan[0], new VectorComparer());
        Assert.All(piece.TangentSpan.ToArray(), t => Assert.True(new Vector3(t.X, t.Y, t.Z).LengthSquared() > 0.5f));
    }

    [Fact]
    public void APieceIsALooseBodyInTheTargetsPlace()
    {
        using var sim = EffectsWorld.Start();
        var parent = new GameObject("Props").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var target = EffectsWorld.Target(sim, EffectsWorld.Tetrahedron(), new Vector3(1, 2, 3), parent: parent);
        // The material and position are read before the explosion, so the pieces are compared with
        // the target as it was.
        var material = target.GetComponent<MeshRenderer>()!.DrawMaterial;
        var place = target.Position;

        SimpleMeshExploder.Explode(target, 0, 1f);

        var piece = EffectsWorld.Pieces(sim)[0];
        Assert.Equal(sim.Engine.Content.Project.NameToLayer("Projectiles"), piece.Layer);
        Assert.Same(parent, piece.Transform.Parent);
        // The target stands at world (1, 2, 3) under a parent at x = 10. Using the world position
        // as a local one would put the piece at x = 11.
        Assert.Equal(place, piece.Transform.Position, new VectorComparer());
        Assert.Same(material, piece.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(2f, piece.GetComponent<Rigidbody>()!.Mass);
        Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
        var collider = piece.GetComponent<ConvexMeshCollider>()!;
        Assert.Same(piece.GetComponent<MeshHolder>()!.SharedMesh, collider.Mesh);
        // The collider's points are all 12 vertices, with repeated corners kept.
        Assert.Equal(12, collider.Points.Length);
        Assert.NotNull(piece.GetComponent<MeshFader>());

        // The target goes at the end of the frame, not at once.
        Assert.False(target.IsDestroyed);
        sim.Step();
        Assert.True(target.IsDestroyed);
    }

    /// <summary>
    /// The pieces hang under a parent that is turned and scaled by 3, yet must end up with no
    /// rotation and unit scale in the world. Their corners are the raw mesh corners times the scale
    /// argument, here 0.25, with the target's own rotation and stretch ignored.
    /// </summary>
    [Fact]
    public void PiecesKeepTheUnrotatedShapeOfARotatedScaledTarget()
    {
        using var sim = EffectsWorld.Start();
        var parent = new GameObject("Turned").Transform;
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f);
        parent.LocalScale = new Vector3(3f);
        var mesh = EffectsWorld.Tetrahedron();
        var target = EffectsWorld.Target(sim, mesh, new Vector3(0, 5, 0), parent: parent);
        target.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0.5f);
        target.LocalScale = new Vector3(2f, 1f, 0.5f);

        SimpleMeshExploder.Explode(target, 0, 0.25f);

        var pieces = EffectsWorld.Pieces(sim);
        Assert.Equal(4, pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i].Transform;
            Assert.Equal(Quaternion.Identity, t.Rotation, new QuaternionComparer());
            Assert.Equal(Vector3.One, t.LossyScale, new VectorComparer());
            var corners = pieces[i].GetComponent<MeshHolder>()!.SharedMesh!.VertexSpan[..3].ToArray();
            Assert.Equal(mesh.VertexSpan.Slice(i * 3, 3).ToArray().Select(p => p * 0.25f), corners, new VectorComparer());
        }
    }

    [Fact]
    public void ATargetWithAColliderExplodesJustLikeOneWithout()
    {
        // Exploding inside a physics step leaves the target in the world for the rest of that
        // frame's steps: only a collider switched off at once keeps it from shoving the pieces inside it.
        using var sim = EffectsWorld.Start(frameTime: 0.1f);
        // The two cubes differ only in the collider and stand 40 apart along x, so shifting one
        // set of pieces by 40 should land it on the other.
        var solid = EffectsWorld.Target(sim, Primitives.Shared(PrimitiveShape.Cube), new Vector3(-20, 10, 0), collider: true);
        var hollow = EffectsWorld.Target(sim, Primitives.Shared(PrimitiveShape.Cube), new Vector3(20, 10, 0));
        solid.GameObject.AddComponent<ExplodeInPhysicsStep>();
        hollow.GameObject.AddComponent<ExplodeInPhysicsStep>();
        var box = solid.GetComponent<BoxCollider>()!;

        Assert.True(sim.RunUntil(() => EffectsWorld.Pieces(sim).Count > 0, 1f));
        // One more frame of physics gives a shove time to show up as a difference in position.
        sim.Step();

        Assert.False(box.Enabled);
        var pieces = EffectsWorld.Pieces(sim);
        var left = pieces.Where(p => p.Transform.Position.X < 0).ToList();
        var right = pieces.Where(p => p.Transform.Position.X > 0).ToList();
        Assert.Equal(12, left.Count);
        // Ordinal order puts piece_10 before piece_2, but does so on both sides, so equal indices
        // still pair the same triangle.
        Assert.Equal(left.Select(p => p.Name), right.Select(p => p.Name));
        for (int i = 0; i < left.Count; i++)
            Assert.Equal(right[i].Transform.Position - new Vector3(40, 0, 0), left[i].Transform.Position, new VectorComparer(1e-3f));
    }

    /// <summary>
    /// The holder is added without a mesh, so the second row lacks a mesh as well as a renderer.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATargetWithoutAMeshOrRendererIsLeftAlone(bool mesh, bool renderer)
    {
        using var sim = EffectsWorld.Start();
        var go = new GameObject("Bare");
        if (mesh) go.AddComponent<MeshHolder>();
        if (renderer) go.AddComponent<MeshRenderer>();

        SimpleMeshExploder.Explode(go.Transform, 0, 1f);
        sim.Step();

        Assert.True(sim.Log.Contains("[SimpleMeshExploder.Explode] Bare needs a mesh holder with a mesh and a renderer"));
        Assert.False(go.IsDestroyed);
        Assert.Empty(EffectsWorld.Pieces(sim));
    }

    /// <summary>Explodes its object from its first physics step.</summary>
    private sealed class ExplodeInPhysicsStep : Behaviour
    {
        /// <summary>
        /// The object outlives the explosion until the frame ends, so FixedUpdate can run again in
        /// the same frame. Without this flag it would explode a second time.
        /// </summary>
        private bool _done;

        protected override void FixedUpdate()
        {
            if (_done) return;
            _done = true;
            SimpleMeshExploder.Explode(Transform, 0, 1f);
        }
    }
}
