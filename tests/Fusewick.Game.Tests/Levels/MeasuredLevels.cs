using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>The pilot's measure of every level scene of the build, taken once for the tests that read it.</summary>
public sealed class MeasuredLevels
{
    public MeasuredLevels()
    {
        Scenes = LevelWorld.LevelScenes();
        var results = new Dictionary<string, IReadOnlyList<VariantResult>>();
        foreach (var scene in Scenes) results[scene] = LevelVerifier.Verify(scene);
        Results = results;
    }

    /// <summary>The level scenes in build order.</summary>
    public IReadOnlyList<string> Scenes { get; }

    public IReadOnlyDictionary<string, IReadOnlyList<VariantResult>> Results { get; }

    /// <summary>What the first pass through the build plays: level n (1 to K) opens scene n with the variant the level number picks.</summary>
    public IReadOnlyList<(int Level, string Scene, VariantResult Result)> FirstPass()
    {
        var pass = new List<(int, string, VariantResult)>();
        int k = Scenes.Count;
        for (int level = 1; level <= k; level++)
        {
            var scene = Scenes[LevelRotation.BuildIndexForLevel(level, k + 1) - 1];
            var variants = Results[scene];
            pass.Add((level, scene, variants[level / k % variants.Count]));
        }
        return pass;
    }
}
