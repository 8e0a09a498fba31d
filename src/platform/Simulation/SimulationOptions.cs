using System.Reflection;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Simulation;

/// <summary>How a headless simulation starts.</summary>
public sealed class SimulationOptions
{
    /// <summary>Content folder; the shipped one when not given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Seconds per frame; every step uses exactly this.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public int RandomSeed { get; init; } = 12345;

    /// <summary>Preferences backend; a fresh in-memory one when not given. Pass the same one again to "restart".</summary>
    public IPreferenceBackend? Preferences { get; init; }

    /// <summary>Game assemblies whose component types the content names.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    /// <summary>Open the engine for editing: only components that run in edit mode wake.</summary>
    public bool EditMode { get; init; }

    /// <summary>Builds the outside services; the local stand-ins (keeping no files) when not given.</summary>
    public Func<Core.Engine, Services.ServiceHub>? Services { get; init; }

    /// <summary>Also echo the log to the console (handy when a test fails).</summary>
    public bool EchoLog { get; init; }

    /// <summary>The language the simulated system has (the player's own choice in the prefs still wins).</summary>
    public string SystemLanguage { get; init; } = "en";
}
