namespace Fusewick.Platform.Routines;

/// <summary>
/// What a routine waits for before its next step. A plain value, so yielding one never
/// allocates: <c>yield return Wait.NextFrame;</c>, <c>yield return Wait.Seconds(0.5f);</c>.
/// </summary>
public readonly struct Wait
{
    public enum Kind : byte { NextFrame, Frames, Seconds, RealSeconds, Operation, Routine }

    private Wait(Kind kind, float seconds = 0, int frames = 0, object? target = null)
    {
        WaitKind = kind;
        Duration = seconds;
        FrameCount = frames;
        Target = target;
    }

    public Kind WaitKind { get; }
    public float Duration { get; }
    public int FrameCount { get; }
    internal object? Target { get; }

    /// <summary>Resume in the next frame's routine pass.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume after this many frames (1 is the same as NextFrame).</summary>
    public static Wait Frames(int count) => new(Kind.Frames, frames: Math.Max(1, count));

    /// <summary>Resume once this much scaled game time has passed; frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resume once this much unscaled time has passed.</summary>
    public static Wait RealSeconds(float seconds) => new(Kind.RealSeconds, seconds);

    /// <summary>Resume in the first routine pass after the operation is done.</summary>
    public static Wait For(AsyncOperation operation) => new(Kind.Operation, target: operation);

    /// <summary>Resume in the first routine pass after the other routine has ended.</summary>
    public static Wait For(Routine routine) => new(Kind.Routine, target: routine);
}
