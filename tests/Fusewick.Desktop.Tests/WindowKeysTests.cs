/*
 * Feeds key presses to a simulated engine and asks WindowKeys after each of four frames whether
 * full screen should be toggled. A matching press must answer true in the first frame and false in
 * the other three.
 */
using Fusewick.Desktop;
using Fusewick.Platform.Content;
using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;

namespace Fusewick.Desktop.Tests;

public class WindowKeysTests
{
    [Theory]
    [InlineData(true, new[] { Key.F11 }, true)]
    [InlineData(true, new[] { Key.LeftAlt, Key.Enter }, true)] // both down and up again before the frame
    [InlineData(true, new[] { Key.RightAlt, Key.Enter }, true)]
    [InlineData(true, new[] { Key.Enter }, false)]
    [InlineData(false, new[] { Key.F11 }, true)] // held across frames, the ordinary way
    [InlineData(false, new[] { Key.LeftAlt, Key.Enter }, true)]
    [InlineData(false, new[] { Key.LeftAlt }, false)]
    public void TheFullscreenShortcutFiresOnceHoweverQuickThePress(bool quick, Key[] keys, bool fires)
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = ContentLocator.RequireShipped(), FrameTime = 1f / 30f });
        sim.Step();

        foreach (var key in keys)
        {
            // QuickKey goes down and up before the next frame, while SetKey leaves the key down
            // for all four frames, so holding F11 must not toggle again.
            if (quick) sim.Input.QuickKey(key);
            else sim.Input.SetKey(key, true);
        }
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            sim.Step();
            seen.Add(WindowKeys.WantsFullscreenToggle(sim.Engine.Input));
        }

        Assert.Equal(fires ? 1 : 0, seen.Count(s => s));
        Assert.Equal(fires, seen[0]);
    }
}
