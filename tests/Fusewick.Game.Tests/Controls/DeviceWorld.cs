using Fusewick.Platform.Input;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.UI;

namespace Fusewick.Game.Tests.Controls;

/// <summary>The keyboard and the controller on the shipped screens.</summary>
internal static class DeviceWorld
{
    /// <summary>A controller button pressed for one frame and let go the next.</summary>
    public static void Tap(this SimulationHost sim, PadButton button)
    {
        sim.Input.SetPadButton(button, true);
        sim.Step();
        sim.Input.SetPadButton(button, false);
        sim.Step();
    }

    /// <summary>The name of the chosen button's object, if any.</summary>
    public static string? Chosen(this SimulationHost sim) => UiSystem.Of(sim.Engine).FocusedButton?.GameObject.Name;

    /// <summary>Moves the choice down (or up) until a button of this name is chosen; fails after a dozen pushes.</summary>
    public static void ChooseDown(this SimulationHost sim, string name, PadButton direction = PadButton.DPadDown)
    {
        for (int i = 0; i < 12 && sim.Chosen() != name; i++) sim.Tap(direction);
        Assert.Equal(name, sim.Chosen());
    }
}
