using Fusewick.Platform.Core;
using Fusewick.Platform.Services;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Services;

/// <summary>The host chooses and builds the outside services; the engine only holds what it was given.</summary>
public class HostServicesTests
{
    private sealed class CountingHaptics : IHaptics
    {
        public int Count { get; private set; }

        public void Vibrate() => Count++;
    }

    [Fact]
    public void TheEngineHoldsTheServicesItsHostBuiltForIt()
    {
        var haptics = new CountingHaptics();
        var built = new List<Engine>();
        using var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = TestWorld.ContentRoot,
            Services = engine =>
            {
                built.Add(engine);
                var hub = ServiceHub.Local(engine, dataDirectory: null);
                hub.Haptics = haptics;
                return hub;
            },
        });

        Assert.Equal([sim.Engine], built);
        Assert.Same(haptics, sim.Engine.Services.Haptics);
        sim.Engine.Services.Haptics.Vibrate();
        Assert.Equal(1, haptics.Count);
        // The local stand-ins stay the default for a host that says nothing.
        using var plain = TestWorld.Start();
        Assert.Same(plain.Engine.Services.LocalHaptics, plain.Engine.Services.Haptics);
        Assert.Same(plain.Engine.Services.LocalVideo, plain.Engine.Services.Ads);
    }
}
