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

}
