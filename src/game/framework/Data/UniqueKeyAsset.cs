namespace Halvery.Externals.Data;

/// <summary>
/// An asset used only as a key. Keys compare by identity: two key assets are different keys
/// whatever their names, so renaming one never makes it collide with another.
/// </summary>
public class UniqueKeyAsset : DataAsset
{
}
