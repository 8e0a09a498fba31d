using Halvery.Externals.Data;

namespace Halvery.Externals.SceneManagement;

/// <summary>The kind of key asset made for scenes.</summary>
public class SceneKey : UniqueKeyAsset
{
}
