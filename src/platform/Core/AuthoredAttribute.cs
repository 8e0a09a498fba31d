namespace Fusewick.Platform.Core;

/// <summary>
/// Marks a field that scene and template files may set and that cloning copies.
/// Nothing without it is settable from data.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class AuthoredAttribute : Attribute
{
    public AuthoredAttribute() { }

    /// <summary>Name used in data when it differs from the field's code name.</summary>
    public AuthoredAttribute(string name) => DataName = name;

    public string? DataName { get; }
}
