namespace Fusewick.Game.Tests.Support;

/// <summary>
/// Tests that measure the whole process (its managed heap) run here, after every other test and
/// one at a time; everything else runs side by side, one engine per test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone in the process";
}
