// Test classes run side by side; each engine is a run of its own. The tests that open the real
// window share one collection, so only one virtual screen is started at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Fusewick.Desktop.Tests;

[CollectionDefinition(Name)]
public sealed class RealWindowCollection
{
    public const string Name = "Real window";
}
