namespace Fusewick.Platform.Content;

/// <summary>
/// Marks an authored field that a file must fill for its component to work: a reference left
/// out, or a list left empty, is a fault of the file, reported with the file, object and field
/// like any other, so the scene is refused (and the game falls back) instead of running broken.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class RequiredAttribute : Attribute
{
}
