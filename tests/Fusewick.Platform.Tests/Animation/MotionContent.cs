using Fusewick.Platform.Simulation;

namespace Fusewick.Platform.Tests.Animation;

/// <summary>A throwaway content folder holding the given assets (content/assets/NAME.json), for tests of authored motion data.</summary>
public sealed class MotionContent : IDisposable
{
    public MotionContent(params (string Name, string Json)[] assets)
    {
        Root = Path.Combine(Path.GetTempPath(), "fusewick-motion-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        foreach (var (name, json) in assets) File.WriteAllText(Path.Combine(Root, "assets", name + ".json"), json);
    }

    public string Root { get; }

    public SimulationHost Start(float frameTime = 0.125f) => SimulationHost.Start(new SimulationOptions
    {
        ContentRoot = Root,
        FrameTime = frameTime,
        Assemblies = [typeof(MotionContent).Assembly],
    });

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
