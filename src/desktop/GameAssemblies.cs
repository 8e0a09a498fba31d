using System.Reflection;

namespace Fusewick.Desktop;

/// <summary>The assemblies whose component types scenes may name.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = [typeof(GameAssemblies).Assembly, LoadGame()];

    private static Assembly LoadGame() => Assembly.Load("Fusewick.Game");
}
