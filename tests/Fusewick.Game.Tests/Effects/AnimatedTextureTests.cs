/*
 * Plays a flipbook of generated one-pixel textures in a simulated scene and checks what its
 * renderer shows after each frame. Flipbook builds the scene and steps it once, so every test
 * starts with the renderer already hidden. The tests then call StartShoot, which picks a texture
 * at once, and step the simulation to advance it. A second object using the same material asset
 * reveals whether the texture reaches the shared material.
 */
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Effects;

public class AnimatedTextureTests
{
    private static SimulationHost Flipbook(int textures)
    {
        var sim = EffectsWorld.Start();
        for (int i = 0; i < textures; i++)
            sim.Engine.Content.AddGeneratedTexture(Texture.FromPixels($"frame{i}", 1, 1, [Color.White]));
        var frames = string.Join(", ", Enumerable.Range(0, textures).Select(i => $$"""{ "texture": "frame{{i}}" }"""));
        sim.LoadText($$"""
            {
              "objects": [
                { "id": "flash", "name": "Flash", "components": [
                  { "type": "MeshHolder", "shape": "Quad" },
                  { "type": "MeshRenderer", "material": { "asset": "EffectsFlash" } },
                  { "type": "AnimatedTexture", "frames": [ {{frames}} ] } ] },
                { "id": "twin", "name": "Twin", "components": [
                  { "type": "MeshHolder", "shape": "Quad" },
                  { "type": "MeshRenderer", "material": { "asset": "EffectsFlash" } } ] }
              ]
            }
            """);
        sim.Step(); // the flipbook's first frame hides it
        return sim;
    }

    /// <summary>
    /// With 4 textures the call shows frame0, two steps show frame1 and frame2, and the third step
    /// hides the renderer at index 3. With 1 texture the call itself hides it, so the loop body
    /// never runs and shown stays empty.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(1)]
    public void AFlipbookShowsAllButItsLastTextureOncePerFrameThenHides(int textures)
    {
        using var sim = Flipbook(textures);
        var flipbook = sim.Find<AnimatedTexture>()!;
        var renderer = flipbook.GetComponent<MeshRenderer>()!;
        var material = renderer.SharedMaterial!;
        var twin = sim.Require("Twin").GetComponent<MeshRenderer>()!;
        Assert.False(renderer.Enabled);

        var shown = new List<string>();
        flipbook.StartShoot();
        // The cap of 10 ends the loop even if the renderer never hides; the longest row needs only
        // 3 passes.
        for (int frame = 0; frame < 10 && renderer.Enabled; frame++)
        {
            shown.Add(material.MainTexture!.Name);
            Assert.Same(material.MainTexture, twin.DrawMaterial.MainTexture);
            sim.Step();
        }

        Assert.Equal(Enumerable.Range(0, textures - 1).Select(i => $"frame{i}"), shown);
        Assert.False(renderer.Enabled);
        Assert.Equal(textures - 1, flipbook.FrameIndex);

        // The index is not rewound: playing again hides it within the call and shows nothing new.
        var last = material.MainTexture;
        flipbook.StartShoot();
        Assert.False(renderer.Enabled);
        sim.Step();
        Assert.False(renderer.Enabled);
        Assert.Same(last, material.MainTexture);
    }

    [Fact]
    public void AFlipbookWithoutTexturesIsRefused()
    {
        using var sim = Flipbook(0);
        var flipbook = sim.Find<AnimatedTexture>()!;

        // The renderer was hidden by the step in Flipbook, so a refusal must leave it hidden as
        // well as log the object's name.
        flipbook.StartShoot();
        sim.Step();

        Assert.True(sim.Log.Contains("[AnimatedTexture.StartShoot] Flash has no textures"));
        Assert.False(flipbook.GetComponent<MeshRenderer>()!.Enabled);
    }
}
