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

    /// <summary>Called once after the asset's fields have been read, for an asset that reads files of its own from the content folder.</summary>
    protected internal virtual void OnLoaded(ContentLibrary content) => OnLoaded();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
