/*
 * Opens each level variant, collects the ground colours its path runs over, and computes how
 * strongly each palette colour contrasts with them once drawn. Over and Added work out the colour
 * that reaches the screen, and Contrast compares it with the bare ground by way of Luminance. A
 * second pass reads the materials of the cones, markers, powder and fire glow, since a readable
 * palette proves nothing if the pieces don't use it. The small theory on fixed colours checks the
 * contrast arithmetic itself.
 */
using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Rendering;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>
/// On every level the cones, path markers, powder and fire glow stand out from the ground the
/// path crosses by at least 3:1 in luminance contrast (a cone by its body or by its outline), as
/// drawn over it, and the level's pieces really wear those colours.
/// </summary>
public class LevelColourTests
{
    /// <summary>
    /// Contrast runs from 1 for equal luminance to 21 for white on black.
    /// </summary>
    private const float MinContrast = 3f;

    public static TheoryData<string, int, int> SceneVariants() => LevelWorld.SceneVariants();

    /// <summary>
    /// White on black gives (1 + 0.05) / (0 + 0.05) = 21, and a colour on itself gives 1. Results
    /// are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFFFF", "#000000FF", 21.0)]
    [InlineData("#777777FF", "#777777FF", 1.0)]
    [InlineData("#767676FF", "#FFFFFFFF", 4.54)]
    public void ContrastIsTheRatioOfRelativeLuminances(string a, string b, double expected)
        => Assert.Equal(expected, Contrast(Parse(a), Parse(b)), 2);

    [Theory]
    [MemberData(nameof(SceneVariants))]
    public void EveryPieceTheRunnerMustSeeReadsOnTheGround(string scene, int variant, int level)
    {
        using var sim = LevelWorld.Start();
        LevelWorld.Open(sim, scene, level);
        sim.Step(2);
        var palette = sim.Find<LevelPalette>();
        Assert.NotNull(palette);
        var surfaces = GroundUnderThePath(sim.Engine);
        Assert.NotEmpty(surfaces);

        foreach (var ground in surfaces)
        {
            string where = $"{scene} variant {variant} on {ground}";
            // The better of body and outline counts, so a faint cone body passes if its outline
            // stands out.
            double cone = Math.Max(Contrast(Over(palette!.Cone, ground), ground), Contrast(Over(palette.ConeOutline, ground), ground));
            Assert.True(cone >= MinContrast, $"{where}: cones {cone:0.00}:1");
            double marker = Contrast(Over(palette.Marker, ground), ground);
            Assert.True(marker >= MinContrast, $"{where}: markers {marker:0.00}:1");
            double powder = Contrast(Over(palette.Powder, ground), ground);
            Assert.True(powder >= MinContrast, $"{where}: powder {powder:0.00}:1");
            // The blend mode changes what is seen: additive light can only brighten the ground,
            // while a blended glow may also darken it.
            var glow = palette.FireGlowMode == RenderMode.Additive ? Added(palette.FireGlow, ground) : Over(palette.FireGlow, ground);
            double fire = Contrast(glow, ground);
            Assert.True(fire >= MinContrast, $"{where}: fire glow {fire:0.00}:1");
        }

        // The pieces wear the palette.
        var cones = new List<FieldOfView>();
        sim.Engine.FindObjectsByType(cones);
        Assert.NotEmpty(cones);
        foreach (var c in cones)
        {
            var material = c.GetComponent<Renderer>()!.DrawMaterial;
            Assert.Equal(palette!.Cone, material.Color);
            // The outline colour sits in the material as a four-part vector, so it is rebuilt as a
            // Color before comparing.
            var outline = material.GetVector(LevelPalette.OutlineProperty);
            Assert.Equal(palette.ConeOutline, new Color(outline.X, outline.Y, outline.Z, outline.W));
        }
        var dresser = sim.Find<PathInstantiator>()!;
        // Points without a sprite are dropped, and the check for an empty list keeps Assert.All
        // from passing with no marker at all.
        var markers = dresser.Points.Select(p => p.GetComponentInChildren<SpriteRenderer>()).Where(s => s is not null).ToList();
        Assert.NotEmpty(markers);
        Assert.All(markers, m => Assert.Equal(palette!.Marker, m!.DrawMaterial.Color));
        var pool = ActorController.Instance!.PooledPowder;
        Assert.All(pool, piece => Assert.Equal(palette!.Powder, piece!.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.DrawMaterial.Color));
        var flames = sim.Find<FireWalker>()!.GetComponentInChildren<FireGlow>(includeInactive: true)!;
        Assert.Equal(palette!.FireGlow, flames.GlowColor);
        Assert.Equal(palette.FireGlowMode, flames.Mode);
    }

    /// <summary>The level's ground colour and each painted patch (a metre wide or more) that the chosen path crosses.</summary>
    private static List<Color> GroundUnderThePath(Engine engine)
    {
        var surfaces = new List<Color>();
        var ground = engine.FindObject("ground");
        Assert.NotNull(ground);
        surfaces.Add(ground.GetComponent<MeshRenderer>()!.DrawMaterial.Color);
        var spline = ActorController.Instance!.GetComponent<SplineWalker>()!.Spline!;
        // Patches are looked up as patch0, patch1 and so on until a number is missing, so a scene
        // must number them without gaps for each to be considered.
        for (int i = 0; ; i++)
        {
            var patch = engine.FindObject($"patch{i}");
            if (patch is null) break;
            var centre = patch.Transform.Position;
            var size = patch.Transform.LocalScale;
            if (MathF.Min(size.X, size.Z) < 1f) continue;
            bool crossed = false;
            // Samples the path at about 500 places and stops at the first hit. The scale is taken
            // as the patch's full size around its centre: at X 2 with size 3 it covers X 0.5 to
            // 3.5.
            for (float t = 0f; t <= 1f && !crossed; t += 0.002f)
            {
                var at = spline.GetPosition(t);
                crossed = MathF.Abs(at.X - centre.X) <= size.X / 2f && MathF.Abs(at.Z - centre.Z) <= size.Z / 2f;
            }
            if (crossed) surfaces.Add(patch.GetComponent<MeshRenderer>()!.DrawMaterial.Color);
        }
        return surfaces;
    }

    /// <summary>
    /// Ordinary alpha blending: a channel of 1 at alpha 0.5 over ground 0.2 gives 0.6. The result
    /// is opaque.
    /// </summary>
    private static Color Over(Color top, Color ground)
        => new(ground.R + (top.R - ground.R) * top.A, ground.G + (top.G - ground.G) * top.A, ground.B + (top.B - ground.B) * top.A, 1f);

    /// <summary>
    /// Additive blending, capped at full brightness: ground 0.7 plus light 0.8 at alpha 0.5 would
    /// be 1.1 and becomes 1.
    /// </summary>
    private static Color Added(Color light, Color ground)
        => new(MathF.Min(1f, ground.R + light.R * light.A), MathF.Min(1f, ground.G + light.G * light.A), MathF.Min(1f, ground.B + light.B * light.A), 1f);

    /// <summary>
    /// The order of the arguments doesn't matter, and the 0.05 keeps the divisor above zero for
    /// black.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Channels are converted from sRGB to linear light before weighting. The weights add up to 1,
    /// so white gives 1 and black 0.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>
    /// Expects eight hex digits in the order red, green, blue, alpha. "#767676FF" gives 118 / 255,
    /// about 0.463, per colour channel and alpha 1; with six digits the channels would shift.
    /// </summary>
    private static Color Parse(string hex)
    {
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }
}
