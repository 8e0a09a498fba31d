namespace Externals.Halvery.Singleton;

/// <summary>A component singleton that survives scene loads from the moment it registers or is made.</summary>
public class PersistentComponentSingleton<T> : ComponentSingleton<T> where T : PersistentComponentSingleton<T>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        Scenes.MarkPersistent(GameObject);
    }

    protected override void InitSingleton()
    {
        base.InitSingleton();
        Scenes.MarkPersistent(GameObject);
    }

    // The registration is kept on purpose: Instance sees the object is gone and makes a new one.
    protected override void OnDestroy() { }
}
