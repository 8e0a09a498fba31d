using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The lookup behind the scene singletons (GameManager, ActorController, UIContainer, ShopWindow):
/// a cached reference, searched for again (first active object of the class in the loaded scenes)
/// once the cached object has died with its scene.
/// </summary>
public static class SceneLookup
{
    public static T? Find<T>(ref T? cache) where T : Component
    {
        if (EngineObject.IsAlive(cache)) return cache;
        cache = Engine.Current?.FindFirstObjectByType<T>();
        return cache;
    }
}
