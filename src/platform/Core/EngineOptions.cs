using System.Reflection;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Storage;

namespace Fusewick.Platform.Core;

/// <summary>What an engine starts from.</summary>
public sealed class EngineOptions
{
    /// <summary>The content folder (build list, scenes, templates, assets, settings).</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Where preferences live; in memory when not given.</summary>
    public IPreferenceBackend? PreferenceBackend { get; init; }

    /// <summary>The log to write to; a fresh one with no sinks when not given.</summary>
    public Log? Log { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>The player's data folder, for files the services keep; none in tests.</summary>
    public string? DataDirectory { get; init; }

    public int RandomSeed { get; init; } = Environment.TickCount;

    /// <summary>
    /// Opened for editing: only components marked <see cref="RunsInEditModeAttribute"/> are ever
    /// woken, enabled or called back; the rest stay as their file left them.
    /// </summary>
    public bool EditMode { get; init; }

    /// <summary>
    /// Builds the outside services (rewarded video, attribution, social network, haptics) for the
    /// engine: the host's choice. The local stand-ins (<see cref="Fusewick.Platform.Services.ServiceHub.Local"/>) when not given.
    /// </summary>
    public Func<Engine, Fusewick.Platform.Services.ServiceHub>? Services { get; init; }

    /// <summary>
    /// An engine that only reads content ahead of a real one (the load warm-up): no game modules
    /// are started and no asset is readied (a picture is not painted).
    /// </summary>
    internal bool ReadsOnly { get; init; }

    /// <summary>Assemblies whose component and asset types files may name (the platform's own are always included).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];
}
