using Fusewick.Platform.Core;

namespace Fusewick.Platform.Services;

/// <summary>A vibration on the desktop: a short, subtle shake of the view that fades in a quarter second.</summary>
public sealed class LocalHaptics(Engine engine) : IHaptics, IEngineSystem
{
    public const float ShakeSeconds = 0.25f;

    public int VibrationCount { get; private set; }

    /// <summary>1 right after a vibration, falling to 0; the host shakes the camera by it.</summary>
    public float Shake { get; private set; }

    public void Vibrate()
    {
        VibrationCount++;
        Shake = 1f;
    }

    void IEngineSystem.LateFrame()
    {
        if (Shake > 0f) Shake = MathF.Max(0f, Shake - engine.Time.UnscaledDeltaTime / ShakeSeconds);
    }
}
