using Fusewick.Platform.Core;

namespace Fusewick.Platform.Content;

/// <summary>
/// An authored data asset (content/assets/NAME.json), shared by every scene that refers to it.
/// Subclasses mark their settable fields with <see cref="AuthoredAttribute"/>.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Called once after the asset's fields have been read.</summary>
    protected internal virtual void OnLoaded() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
