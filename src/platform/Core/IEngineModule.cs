namespace Fusewick.Platform.Core;

/// <summary>
/// A game's own start-up on an engine: every non-abstract type implementing it in the engine's
/// assemblies is made (parameterless) and started once, as the engine is made, before any scene
/// loads. This is where a game registers what the engine plays for it (its sounds).
/// </summary>
public interface IEngineModule
{
    void Start(Engine engine);
}
