/*
 * Checks that a failed audio start yields no output, one log message and a game that still runs,
 * for a device that reports failure and for one that throws.
 */
using Fusewick.Desktop.Audio;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Simulation;
using HALVERY.HC.Fusewick;

namespace Fusewick.Desktop.Tests.Audio;

public class DesktopAudioTests
{
    public static TheoryData<string> MissingDevices() => ["not ready", "no native library"];

    [Theory]
    [MemberData(nameof(MissingDevices))]
    public void WithoutADeviceTheGameRunsSilentlyAndSaysSoOnce(string how)
    {
        using var sim = SimulationHost.Start(new SimulationOptions());
        // The second way throws what .NET raises when a native library cannot be loaded, so Start
        // has to catch it.
        Func<bool> openDevice = how == "not ready" ? () => false : () => throw new DllNotFoundException("libraylib");

        var output = DesktopAudio.Start(sim.Engine, openDevice);

        Assert.Null(output);
        Assert.Null(sim.Engine.Audio.Output);
        Assert.Null(sim.Engine.GetSystem<RaylibAudioOutput>());
        Assert.Equal(1, sim.Log.Count(DesktopAudio.NoDeviceMessage));
        // The notice is the only entry in the whole log, not merely logged once.
        Assert.Single(sim.Log.Entries);

        // The game plays on: cues are asked for and counted, frames run, nothing more is said.
        sim.Engine.Audio.Play(SoundCue.Shot);
        sim.Engine.Audio.ToggleMute();
        sim.Step(10);
        Assert.Equal(1, sim.Engine.Audio.PlayedCount(SoundCue.Shot));
        Assert.Equal(1, sim.Log.Count(DesktopAudio.NoDeviceMessage));
    }
}
