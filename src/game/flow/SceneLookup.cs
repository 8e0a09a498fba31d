using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The lookup behind the scene singletons (GameManager, ActorController, UIContainer, ShopWindow):
/// a cached reference, searched for again (first active object of the class in the loaded scenes)
/// once the cached object has died with its scene. A search that found nothing is not repeated
/// until something has arrived in the scenes since, so asking in a scene without one (every guard
/// of a scene without the overlay, as it is made) costs nothing. The cache belongs to the current
/// engine's run.
/// </summary>
public static class SceneLookup
{
    /// <summary>What one run found: the object, or that there was none at a given search version.</summary>
    public struct Entry<T> where T : Component
    {
        internal T? Found;
        internal int MissedAt;
        internal bool Missed;
    }

    public static T? Find<T>(EngineLocal<Entry<T>> cache) where T : Component
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        ref var entry = ref cache.Of(engine);
        if (EngineObject.IsAlive(entry.Found)) return entry.Found;
        if (entry.Missed && entry.MissedAt == engine.SearchVersion) return null;
        entry.Found = engine.FindFirstObjectByType<T>();
        entry.Missed = entry.Found is null;
        entry.MissedAt = engine.SearchVersion;
        return entry.Found;
    }
}
