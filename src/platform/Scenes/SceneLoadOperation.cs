using Fusewick.Platform.Routines;

namespace Fusewick.Platform.Scenes;

/// <summary>An additive load or an unload that finishes over the next frames.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string path) => Path = path;

    public string Path { get; }

    /// <summary>The loaded scene once done (null for unloads and failed loads).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True when the load was given up; the reason is in the log.</summary>
    public bool Failed { get; internal set; }

    internal int Stage;
    internal Content.BuiltObjects? Built;
    internal bool IsUnload;
    internal Scene? UnloadTarget;
}
