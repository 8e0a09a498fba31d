namespace Fusewick.Platform.Tests;

/// <summary>
/// Test classes that count the bytes a warm loop allocates run on their own, after the others:
/// the first use of a type anywhere in the process (its statics, its string literals) allocates on
/// whichever thread gets there first, and beside other tests that can be the measuring one.
/// A collection is known only inside its own assembly, so the other test projects compile this file too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measured";
}
