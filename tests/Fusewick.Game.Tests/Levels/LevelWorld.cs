using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Levels;

/// <summary>The shipped levels, each opened at a chosen level number so a chosen variant plays.</summary>
internal static class LevelWorld
{
    public const float FrameTime = 1f / 30f;

    public static SimulationHost Start()
    {
        return SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly], FrameTime = FrameTime });
    }

    /// <summary>The level scenes of the build, in order (the boot scene left out).</summary>
    public static IReadOnlyList<string> LevelScenes()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = ContentLocator.RequireShipped(), Assemblies = [typeof(GameManager).Assembly] });
        return sim.Engine.Content.BuildList.Skip(1).ToList();
    }

    /// <summary>Every (scene, variant) pair with the level number that plays it: scene i+1 of K plays level n with n mod K = i+1 mod K, variant (n div K) mod count.</summary>
    public static TheoryData<string, int, int> SceneVariants()
    {
        var data = new TheoryData<string, int, int>();
        var scenes = LevelScenes();
        int k = scenes.Count;
        for (int i = 0; i < k; i++)
        {
            int count = VariantCount(scenes[i]);
            for (int v = 0; v < count; v++)
            {
                // The first level number past a multiple of K·count that opens this scene with this variant.
                int level = FindLevel(i, v, k, count);
                data.Add(scenes[i], v, level);
            }
        }
        return data;
    }

    private static int FindLevel(int sceneIndex, int variant, int k, int count)
    {
        for (int n = 1; n < 10000; n++)
            if (LevelRotation.BuildIndexForLevel(n, k + 1) == sceneIndex + 1 && n / k % count == variant) return n;
        throw new InvalidOperationException("no level number opens that variant");
    }

    private static int VariantCount(string scene)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        sim.Load(scene);
        var paths = sim.Engine.FindObject("Path Variants")?.GetComponent<ChangingObjectContainer>();
        return paths?.Objects.Length ?? 0;
    }

    /// <summary>Opens a scene as the given level number.</summary>
    public static void Open(SimulationHost sim, string scene, int level)
    {
        sim.Engine.Prefs.SetInt("LevelNum", level);
        sim.Load(scene);
    }

    /// <summary>Lets the pilot play until it is done or the game time runs out; returns the game seconds spent.</summary>
    public static float Fly(SimulationHost sim, AutoplayPilot pilot, float limitSeconds)
    {
        pilot.Attach(sim.Engine);
        int frames = (int)(limitSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            pilot.Think();
            if (pilot.Done) return i * FrameTime;
            if (pilot.WantsHold) sim.Hold(); else sim.Release();
            sim.Step(1);
        }
        return limitSeconds;
    }
}
