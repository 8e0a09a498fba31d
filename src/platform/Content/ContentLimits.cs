namespace Fusewick.Platform.Content;

/// <summary>
/// How much one authored file may ask for. Far above anything a level needs (the largest shipped
/// scene builds a few hundred objects, its longest list holds about a hundred entries), and low
/// enough that a damaged or hostile file is refused, with its place named, before it runs the
/// machine out of stack, memory or time; the scene's fallback then takes over.
/// </summary>
public static class ContentLimits
{
    /// <summary>Templates and assets loading one another, one inside the next.</summary>
    public const int MaxNesting = 16;

    /// <summary>Objects one scene or template file builds, with everything its templates bring.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Parents above one object of a file.</summary>
    public const int MaxHierarchyDepth = 128;

    /// <summary>Entries of one authored list (spline points, curve keys, any array field).</summary>
    public const int MaxEntries = 10_000;

    /// <summary>Bytes of one content file.</summary>
    public const long MaxFileBytes = 16L << 20;
}
