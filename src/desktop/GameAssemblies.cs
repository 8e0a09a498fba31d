using System.Reflection;

namespace Fusewick.Desktop;

/// <summary>The assemblies whose component types scenes may name: the game's, and the showcases' for <c>--scene</c>.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } = [typeof(GameAssemblies).Assembly, Assembly.Load("Fusewick.Game"), Assembly.Load("Fusewick.Showcase")];
}
