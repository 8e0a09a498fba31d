using Fusewick.Platform.Content;

namespace Halvery.Externals.Data;

/// <summary>Base of authored database assets, such as the scene catalogue.</summary>
public abstract class BaseDataBase : Asset
{
}
