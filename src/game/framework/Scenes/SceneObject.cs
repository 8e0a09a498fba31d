using Fusewick.Platform.Core;
using Halvery.Externals.Data;

namespace Halvery.Externals.SceneManagement;

/// <summary>One catalogue entry: the scene to open.</summary>
public class SceneObject : DataAsset
{
    [Authored] public SceneReference SceneReference = new();
}
