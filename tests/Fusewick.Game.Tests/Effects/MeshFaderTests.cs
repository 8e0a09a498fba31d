/*
 * Follows exploded pieces through MeshFader, which waits for a piece's rigidbody to fall asleep
 * and then fades it out and destroys it. One test gives the pieces ground to settle on and tracks
 * the first that starts to fade; the other lets them fall with nothing beneath. Both keep the list
 * of pieces taken right after the explosion, because a later search would miss destroyed ones.
 */
using System.Numerics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

public class MeshFaderTests
{
    [Fact]
    public void APieceAtRestFadesFromWhiteToClearOverTwoSecondsThenGoes()
    {
        using var sim = EffectsWorld.Start(frameTime: 0.25f);
        EffectsWorld.Ground();
        var target = EffectsWorld.Target(sim, EffectsWorld.Tetrahedron(), new Vector3(0, 0.6f, 0));
        SimpleMeshExploder.Explode(target, 0, 1f);
        var pieces = EffectsWorld.Pieces(sim);

        MeshFader? fader = null;
        // The condition also stores the first fading piece, and stops on the very frame its fade
        // begins, which the alpha values below rely on.
        Assert.True(sim.RunUntil(() => (fader = pieces.Select(p => p.GetComponent<MeshFader>()!).FirstOrDefault(f => f.IsFading)) is not null, 20f),
            "no piece came to rest");
        var piece = fader!.GameObject;
        var renderer = piece.GetComponent<MeshRenderer>()!;
        var shared = sim.Engine.Content.LoadAsset<Material>("EffectsCrate");
        Assert.True(piece.GetComponent<Rigidbody>()!.IsSleeping);

        // The first faded frame is white and opaque, on the piece's own copy of the material.
        Assert.Equal(Color.White, renderer.DrawMaterial.Color);
        Assert.NotSame(shared, renderer.DrawMaterial);
        Assert.Equal(Color.Parse("#C98A4BFF"), shared.Color);

        // A push once the fade has begun does not stop it.
        piece.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(0, 20, 0));
        // Each 0.25 s frame takes 0.25 / 2 = 0.125 off the alpha. Seven frames reach 0.125, and
        // the eighth would reach zero, so the piece is destroyed instead.
        float[] expected = [0.875f, 0.75f, 0.625f, 0.5f, 0.375f, 0.25f, 0.125f];
        foreach (float alpha in expected)
        {
            sim.Step();
            Assert.Equal(new Color(1, 1, 1, alpha), renderer.DrawMaterial.Color);
        }
        sim.Step();
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void APieceThatNeverComesToRestNeverFades()
    {
        using var sim = EffectsWorld.Start(frameTime: 0.25f);
        var target = EffectsWorld.Target(sim, EffectsWorld.Tetrahedron(), new Vector3(0, 0, 0));
        SimpleMeshExploder.Explode(target, 0, 1f);
        var pieces = EffectsWorld.Pieces(sim);

        // Nothing below: the pieces fall for ever.
        sim.StepSeconds(10f);

        Assert.Equal(4, pieces.Count);
        Assert.All(pieces, p =>
        {
            Assert.False(p.IsDestroyed);
            Assert.False(p.GetComponent<MeshFader>()!.IsFading);
            Assert.False(p.GetComponent<Rigidbody>()!.IsSleeping);
            Assert.Equal(Color.Parse("#C98A4BFF"), p.GetComponent<MeshRenderer>()!.DrawMaterial.Color);
        });
    }
}
