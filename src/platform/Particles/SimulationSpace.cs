namespace Fusewick.Platform.Particles;

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were let out; a moving emitter leaves a trail.</summary>
    World,
}
