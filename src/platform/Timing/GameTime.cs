using Fusewick.Platform.Core;

namespace Fusewick.Platform.Timing;

/// <summary>
/// The clock of the frame loop. Frame time is the real time since the last frame, clamped to
/// <see cref="MaximumDeltaTime"/> so a stall cannot explode the simulation, times the global
/// <see cref="TimeScale"/>. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
/// <remarks>
/// The clock has owners. Whoever needs the game stopped (an open screen, a hidden window, a
/// playing video) takes a hold and later releases its own; the game runs at the base scale
/// (normal speed or a slow motion) while no hold is taken, and stands still while any is. Nobody
/// writes the scale to undo somebody else's stop, and nobody needs to stop it again every frame.
/// </remarks>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 1f / 50f;

    private readonly List<object> _holds = new(8);
    private float _baseScale = 1f;
    private float _frameDelta;

    /// <summary>The speed the game runs at while nothing holds the clock: 1, or a slow motion. Survives scene loads.</summary>
    public float BaseScale
    {
        get => _baseScale;
        set => _baseScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of at least 0.");
    }

    /// <summary>
    /// The scale in force: 0 while any hold is taken, the base scale otherwise. Setting it sets the
    /// base scale (holds stay as they are, so the clock stays stopped under them).
    /// </summary>
    public float TimeScale
    {
        get => IsHeld ? 0f : _baseScale;
        set => BaseScale = value;
    }

    /// <summary>True while somebody holds the clock.</summary>
    public bool IsHeld
    {
        get
        {
            for (int i = 0; i < _holds.Count; i++)
                if (!IsGone(_holds[i])) return true;
            return false;
        }
    }

    /// <summary>Stops the clock on behalf of owner until owner releases it; taking it twice is one hold.</summary>
    public void TakeHold(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!HasHold(owner)) _holds.Add(owner);
    }

    /// <summary>Gives back owner's hold; nothing happens when owner holds nothing.</summary>
    public void ReleaseHold(object owner)
    {
        for (int i = _holds.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_holds[i], owner)) _holds.RemoveAt(i);
    }

    public bool HasHold(object owner)
    {
        for (int i = 0; i < _holds.Count; i++)
            if (ReferenceEquals(_holds[i], owner)) return true;
        return false;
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
        DropHoldsOfDestroyedOwners();
        if (!double.IsFinite(realElapsed) || realElapsed < 0) realElapsed = 0;
        UnscaledDeltaTime = (float)Math.Min(realElapsed, MaximumDeltaTime);
        _frameDelta = UnscaledDeltaTime * TimeScale;
        Time += _frameDelta;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    // An object that dies holding the clock (a screen of a level that was left) cannot let go any more.
    private static bool IsGone(object owner) => owner is EngineObject { IsDestroyed: true };

    private void DropHoldsOfDestroyedOwners()
    {
        for (int i = _holds.Count - 1; i >= 0; i--)
            if (IsGone(_holds[i])) _holds.RemoveAt(i);
    }
}
