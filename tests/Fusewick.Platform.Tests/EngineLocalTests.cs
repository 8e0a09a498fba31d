/*
 * Shows how EngineLocal picks its value: Value reads and writes the slot of Engine.Current, while
 * Of names the engine directly. The static fields are shared by the tests, yet a test finds fresh
 * values because it starts its own engines. Starting or stepping a host makes its engine current
 * on that thread.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>State of one run lives with its engine: two engines never share it, and each thread has its own current engine.</summary>
public class EngineLocalTests
{
    private static readonly EngineLocal<int> Counter = new();
    private static readonly EngineLocal<List<string>> Seen = new(() => new List<string>());

    [Fact]
    public void EachEngineHasItsOwnValueAndTheCurrentOneIsTheLastMadeOrStepped()
    {
        using var first = TestWorld.Start();
        Counter.Value = 5;
        Seen.Value.Add("first");
        using var second = TestWorld.Start();
        Assert.Same(second.Engine, Engine.Current);
        Assert.Equal(0, Counter.Value);
        Assert.Empty(Seen.Value);
        Counter.Value = 9;

        first.Step();
        Assert.Same(first.Engine, Engine.Current);
        Assert.Equal(5, Counter.Value);
        Assert.Equal(["first"], Seen.Value);
        Assert.Equal(9, Counter.Of(second.Engine));
        // The increment works because Of returns a reference to the stored value, so 9 becomes 10
        // in place, without second being current.
        Counter.Of(second.Engine)++;
        Assert.Equal(10, Counter.Of(second.Engine));
        Assert.Equal(5, Counter.Of(first.Engine));
    }

    [Fact]
    public void AnEngineMadeOnAnotherThreadDoesNotBecomeThisThreadsCurrentEngine()
    {
        using var here = TestWorld.Start();
        Counter.Value = 1;
        Engine? there = null;
        int valueThere = -1;
        var thread = new Thread(() =>
        {
            using var sim = TestWorld.Start();
            there = Engine.Current;
            Counter.Value += 41;
            sim.Step();
            valueThere = Counter.Value;
        });
        thread.Start();
        // Join makes sure the thread has written its results before they are read. It began from a
        // fresh 0, hence 41 and not 42.
        thread.Join();

        Assert.Equal(41, valueThere);
        Assert.NotNull(there);
        Assert.NotSame(here.Engine, there);
        Assert.Same(here.Engine, Engine.Current);
        Assert.Equal(1, Counter.Value);
    }
}
