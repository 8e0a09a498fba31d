using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.Audio;

/// <summary>The engine plays what the game registers: modules of its assemblies start with it, once per engine.</summary>
public class EngineModuleTests
{
    [Fact]
    public void EachEngineStartsTheModulesOfItsAssembliesOnceAndButtonsPlayTheRegisteredClick()
    {
        using var sim = TestWorld.Start();
        Assert.Equal("FromTheModule", sim.Engine.Audio.Bank.Get(BeepModule.Beep)?.Name);
        var button = new GameObject("button").AddComponent<Button>();
        button.Click();
        Assert.Equal(1, sim.Engine.Audio.PlayedCount(BeepModule.Beep));

        // Another engine with the same assembly has its own bank (a second start would have thrown).
        using var again = TestWorld.Start();
        Assert.Equal("FromTheModule", again.Engine.Audio.Bank.Get(BeepModule.Beep)?.Name);
        Assert.Equal(0, again.Engine.Audio.PlayedCount(BeepModule.Beep));

        // Without the assembly nothing is registered and a button plays nothing.
        using var bare = SimulationHost.Start(new SimulationOptions());
        Assert.Equal(0, bare.Engine.Audio.Bank.Count);
        Assert.Null(bare.Engine.Audio.ButtonClick);
        new GameObject("button").AddComponent<Button>().Click();
        Assert.Equal(0, bare.Engine.Audio.PlayedCount(BeepModule.Beep));
    }
}
