namespace Fusewick.Platform.Timing;

/// <summary>
/// The clock of the frame loop. Frame time is the real time since the last frame, clamped to
/// <see cref="MaximumDeltaTime"/> so a stall cannot explode the simulation, times the global
/// <see cref="TimeScale"/>. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 1f / 50f;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Multiplies every scaled clock; 0 freezes the game. Survives scene loads.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the previous frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double realElapsed)
    {
        if (!double.IsFinite(realElapsed) || realElapsed < 0) realElapsed = 0;
        UnscaledDeltaTime = (float)Math.Min(realElapsed, MaximumDeltaTime);
        _frameDelta = UnscaledDeltaTime * _timeScale;
        Time += _frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
