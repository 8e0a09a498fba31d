/*
 * Tests three small components: PostProcessing, whose Strength also switches it on and off,
 * ObjDestroyer, which removes its object after a delay, and ObjRotation, which spins its object.
 * The strength tests act through the property and read the result at once. The other two step the
 * simulation once after adding the component, because their timing counts from its first frame.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

public class SmallBehaviourTests
{
    private const string CameraWithEffect = """
        {
          "objects": [
            { "id": "camera", "name": "Camera", "tag": "MainCamera", "components": [
              { "type": "Camera" },
              { "type": "PostProcessing", "_effectMaterial": { "asset": "EffectsGrade" } } ] }
          ]
        }
        """;

    /// <summary>
    /// The threshold is strict: 0.01 itself leaves the effect off. The value is stored unclamped
    /// even while off, so -0.5 reads back as -0.5 from both the component and the material.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, true)]
    [InlineData(0f, false)]
    [InlineData(-0.5f, false)]
    [InlineData(1f, true)]
    public void StrengthAboveOneHundredthRunsTheImageEffect(float strength, bool on)
    {
        using var sim = EffectsWorld.Start(scene: CameraWithEffect);
        var effect = sim.Find<PostProcessing>()!;

        effect.Strength = strength;

        Assert.Equal(on, effect.Enabled);
        Assert.Equal(strength, effect.Strength);
        Assert.Equal(strength, effect.EffectMaterial!.GetFloat("_Strength"));
    }

    [Fact]
    public void AnEffectSwitchedOffComesBackWithItsNewStrength()
    {
        using var sim = EffectsWorld.Start(scene: CameraWithEffect);
        var effect = sim.Find<PostProcessing>()!;
        Assert.Equal(0.4f, effect.Strength); // as the material was authored

        effect.Strength = 0f;
        // The effect spends a frame disabled, so the setter itself has to switch it back on.
        sim.Step();
        effect.Strength = 0.75f;

        Assert.True(effect.Enabled);
        Assert.Equal(0.75f, effect.EffectMaterial!.GetFloat("_Strength"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ObjDestroyerRemovesItsObjectTwoSecondsAfterItsFirstFrame(bool deactivatedMeanwhile)
    {
        using var sim = EffectsWorld.Start(frameTime: 0.125f);
        // Running the clock to 0.375 s first separates a delay counted from the object's first
        // frame from one counted from the start of the simulation.
        sim.Step(3);
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<ObjDestroyer>();
        sim.Step();
        double firstFrame = sim.GameTime;

        // Two seconds are 16 steps of 0.125 s. The small margin keeps rounding in the summed time
        // from adding a seventeenth.
        while (sim.GameTime < firstFrame + 2.0 - 1e-6)
        {
            Assert.False(doomed.IsDestroyed, $"gone at {sim.GameTime - firstFrame} s");
            // From one second on the object is inactive, yet the countdown must still finish on
            // time.
            if (deactivatedMeanwhile && sim.GameTime >= firstFrame + 1.0) doomed.SetActive(false);
            sim.Step();
        }
        Assert.Equal(firstFrame + 2.0, sim.GameTime, 4);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void ObjRotationSpinsAboutTheObjectsOwnUpAtFiftyDegreesASecond()
    {
        using var sim = EffectsWorld.Start(frameTime: 0.1f);
        var spinner = new GameObject("Coin");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        spinner.Transform.Rotation = tilt;
        spinner.AddComponent<ObjRotation>();
        sim.Step(); // its first frame starts it

        var before = spinner.Transform.Rotation;
        sim.StepSeconds(1.8f);

        // 1.8 s at 50 degrees a second is 90 degrees. Multiplying on the right turns about the
        // object's own up axis; the other order would turn about the world's.
        var turned = before * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 90f * MathF.PI / 180f);
        // On this comparer's scale 1e-5 allows an error of about half a degree.
        Assert.Equal(turned, spinner.Transform.Rotation, new QuaternionComparer(1e-5f));
        // The own up axis (lying along world z after the tilt) stays put.
        Assert.Equal(Vector3.Transform(Vector3.UnitY, tilt), spinner.Transform.Up, new VectorComparer());
    }
}
