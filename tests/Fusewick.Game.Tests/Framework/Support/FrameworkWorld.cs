/*
 * Builds the simulations of the framework tests from fixture folders beside the test binaries,
 * each call to Start giving a new host.
 */
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Halvery.Externals;
using Halvery.Externals.Managers;
using Halvery.Externals.SceneManagement;

namespace Fusewick.Game.Tests.Framework.Support;

/// <summary>Starts simulations on the framework's fixture content, as a fresh run of the game each time.</summary>
public static class FrameworkWorld
{
    public static string Root(string folder) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "framework", folder);

    /// <summary>
    /// Pass the same prefs to a later call to carry saved data into the next run. The default frame
    /// time is a quarter of a second, so four steps cover one second.
    /// </summary>
    public static SimulationHost Start(float frameTime = 0.25f, IPreferenceBackend? prefs = null, string folder = "content")
    {
        return SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Root(folder),
            FrameTime = frameTime,
            Preferences = prefs,
            Assemblies = [typeof(CoroutinesHolder).Assembly, typeof(FrameworkWorld).Assembly],
        });
    }
}
