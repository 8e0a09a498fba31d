using Fusewick.Platform.Content;

namespace Halvery.Externals.Data;

/// <summary>Base of the framework's authored data assets.</summary>
public class DataAsset : Asset
{
}
