namespace Fusewick.Platform.Core;

/// <summary>
/// A component type that wakes in an engine opened for editing (see <see cref="EngineOptions.EditMode"/>):
/// what draws the scene and what flies the editor's camera. Every other component sleeps there,
/// so the scene stays exactly as its file describes it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsInEditModeAttribute : Attribute
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _cache = new();

    internal static bool Allows(Type type) => _cache.GetOrAdd(type, static t => t.IsDefined(typeof(RunsInEditModeAttribute), inherit: true));
}
