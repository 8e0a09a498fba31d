using System.Numerics;
using System.Reflection;
using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Showcase.Tests;

internal static class ShowcaseWorld
{
    /// <summary>The game's types and the showcases', as the desktop names them for --scene.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(GameManager).Assembly, typeof(HatParade).Assembly];

    /// <summary>Content-relative paths of every scene of the showcase folder.</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var folder = Path.Combine(ContentLocator.RequireShipped(), "showcase");
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            data.Add("showcase/" + Path.GetFileName(file));
        return data;
    }

    /// <summary>A press at one window point, and its release (at the same point unless given), a frame each.</summary>
    public static void Click(this SimulationHost sim, Vector2 press, Vector2? release = null)
    {
        sim.Input.PointerPosition = press;
        sim.Hold();
        sim.Step();
        sim.Input.PointerPosition = release ?? press;
        sim.Release();
        sim.Step();
    }
}
