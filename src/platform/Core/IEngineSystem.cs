namespace Fusewick.Platform.Core;

/// <summary>
/// An engine-wide service stepped by the frame loop (physics, camera blending, cone meshes).
/// Each method runs at its place in the frame; the defaults do nothing.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Once per fixed step, after the behaviours' fixed-step callbacks.</summary>
    void FixedStep(float fixedDeltaTime) { }

    /// <summary>Once per frame, after the behaviours' after-every-frame callbacks.</summary>
    void LateFrame() { }
}
