using Fusewick.Platform.Core;

namespace Halvery.Externals.SceneManagement;

/// <summary>The path of a scene in the build, as the engine's load by path accepts it.</summary>
public sealed class SceneReference
{
    [Authored] private string scenePath = "";

    public string ScenePath
    {
        get => scenePath;
        set => scenePath = value ?? "";
    }

    public static implicit operator string(SceneReference? reference) => reference?.ScenePath ?? "";
}
