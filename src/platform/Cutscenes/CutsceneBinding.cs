using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>Ties a name used by a cut-scene's tracks to an object of the scene.</summary>
public sealed class CutsceneBinding
{
    [Authored("name")] public string Name = "";
    [Authored("target")] public GameObject? Target;

    public CutsceneBinding() { }

    public CutsceneBinding(string name, GameObject? target)
    {
        Name = name;
        Target = target;
    }
}
