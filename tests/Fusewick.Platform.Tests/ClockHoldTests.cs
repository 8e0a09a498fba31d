/*
 * Checks how holds on the engine clock combine with its base scale, stepping a world and reading
 * TimeScale, DeltaTime and Time after each change. A hold is tied to the object that took it, so
 * the tests keep hold of their owner objects and pass the same one to release it.
 */
using Fusewick.Platform.Core;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests;

/// <summary>The clock's holds: the game stands still while anyone holds it and runs at the base scale otherwise.</summary>
public class ClockHoldTests
{
    // Steps: "+a" a takes a hold, "-a" a lets go, "=x" the base scale becomes x; then the scale in force.
    [Theory]
    [InlineData("+a:0 -a:1")]
    [InlineData("+a:0 +b:0 -a:0 -b:1")]
    [InlineData("+a:0 +b:0 -b:0 -a:1")]
    [InlineData("+a:0 +a:0 -a:1")]
    [InlineData("+a:0 -b:0 -a:1")]
    [InlineData("=0.25:0.25 +a:0 -a:0.25")]
    [InlineData("+a:0 =0.25:0 -a:0.25")]
    [InlineData("=0:0 +a:0 -a:0 =1:1")]
    public void TheClockStandsStillUntilTheLastHoldIsReleased(string steps)
    {
        // A hold belongs to an owner and is not counted: "+a +a -a" runs again after one release.
        // Releasing for b, who holds nothing, leaves a's hold in place.
        using var sim = TestWorld.Start(frameTime: 0.1f);
        var time = sim.Engine.Time;
        var owners = new Dictionary<char, object>();
        foreach (var step in steps.Split(' '))
        {
            // "=0.25:0.25" splits at the colon into the action "=0.25" and the expected scale
            // 0.25. The invariant culture keeps the decimal point readable under any system
            // locale.
            var (action, expected) = (step[..step.IndexOf(':')], float.Parse(step[(step.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            switch (action[0])
            {
                case '+': time.TakeHold(Owner(owners, action[1])); break;
                case '-': time.ReleaseHold(Owner(owners, action[1])); break;
                default: time.BaseScale = float.Parse(action[1..], System.Globalization.CultureInfo.InvariantCulture); break;
            }
            double before = time.Time;
            sim.Step();
            Assert.Equal(expected, time.TimeScale);
            Assert.Equal(expected != 0f, time.Time > before);
            // DeltaTime carries the scale: a base of 0.25 turns a 0.1 s frame into 0.025 s, and a
            // hold turns it into 0.
            Assert.Equal(expected * 0.1f, time.DeltaTime, 5);
        }
    }

    [Fact]
    public void SettingTheScaleUnderAHoldChangesTheBaseAndLeavesTheHold()
    {
        using var sim = TestWorld.Start();
        var time = sim.Engine.Time;
        var owner = new object();
        time.TakeHold(owner);
        // Under a hold, what is written and what is read differ: the 0.5 goes to BaseScale while
        // TimeScale still reads 0, and it shows once the hold is released.
        time.TimeScale = 0.5f;
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(0.5f, time.BaseScale);
        Assert.True(time.IsHeld && time.HasHold(owner));
        time.ReleaseHold(owner);
        Assert.Equal(0.5f, time.TimeScale);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.BaseScale = float.NaN);
    }

    [Fact]
    public void AnObjectDestroyedWhileHoldingTheClockNoLongerStopsIt()
    {
        using var sim = TestWorld.Start(frameTime: 0.1f);
        var time = sim.Engine.Time;
        var screen = new GameObject("screen");
        var other = new object();
        time.TakeHold(screen);
        time.TakeHold(other);
        sim.Engine.Destroy(screen);
        sim.Step();
        // The second owner still holds the clock, so the destroyed screen's share shows only after
        // that hold is released.
        Assert.Equal(0f, time.TimeScale);
        time.ReleaseHold(other);
        double before = time.Time;
        sim.Step();
        Assert.Equal(1f, time.TimeScale);
        Assert.True(time.Time > before);
        Assert.False(time.HasHold(screen));
    }

    /// <summary>
    /// Gives the same object for the same letter within one row, which is what lets "-a" release
    /// the hold that "+a" took.
    /// </summary>
    private static object Owner(Dictionary<char, object> owners, char name)
    {
        if (!owners.TryGetValue(name, out var owner)) owners[name] = owner = new object();
        return owner;
    }
}
