using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The lookup behind the scene singletons (GameManager, ActorController, UIContainer, ShopWindow):
/// a cached reference, searched for again (first active object of the class in the loaded scenes)
/// once the cached object has died with its scene. The cache belongs to the current engine's run.
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>(EngineLocal<T?> cache) where T : Component
    {
        var engine = Engine.Current;
        if (engine is null) return null;
        ref var cached = ref cache.Of(engine);
        if (EngineObject.IsAlive(cached)) return cached;
        cached = engine.FindFirstObjectByType<T>();
        return cached;
    }
}
