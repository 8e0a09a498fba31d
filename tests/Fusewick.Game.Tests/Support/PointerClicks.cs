using System.Numerics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;

namespace Fusewick.Game.Tests;

internal static class PointerClicks
{
    /// <summary>A press and a release of the pointer in the middle of a screen element, as a player's click.</summary>
    public static void ClickAt(this SimulationHost sim, Graphic element)
    {
        sim.Step(); // lays out what the last action changed
        var box = element.ScreenRect;
        Assert.True(box.Width > 0f, $"{element.GameObject.Name} is not on screen");
        sim.Input.PointerPosition = new Vector2(box.X + (box.Width * 0.5f), box.Y + (box.Height * 0.5f));
        sim.Step();
        sim.Hold();
        sim.Step();
        sim.Release();
        sim.Step();
    }
}
