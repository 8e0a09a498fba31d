using Fusewick.Platform.Timing;

namespace Fusewick.Platform.Routines;

/// <summary>Which clock a <see cref="Progress"/> follows.</summary>
public enum Clock
{
    /// <summary>Scaled game time: slow motion stretches it, a held clock stops it.</summary>
    Game,

    /// <summary>Real time: runs while the game stands still (a window that pops in over a stopped game).</summary>
    Real,
}

/// <summary>
/// "Over N seconds, on this clock": a factor that a routine moves by one frame's share each
/// frame, from 0 towards 1, for blends and timed waits:
/// <code>
/// var fade = Progress.Over(0.5f, Time);
/// while (!fade.Done) { fade.Step(); group.Alpha = 1f - fade.Clamped; yield return Wait.NextFrame; }
/// </code>
/// Zero seconds finish in one step; a negative length runs backwards and never finishes.
/// </summary>
public struct Progress
{
    private readonly GameTime _time;
    private readonly float _seconds;
    private readonly Clock _clock;

    private Progress(GameTime time, float seconds, Clock clock)
    {
        _time = time;
        _seconds = seconds;
        _clock = clock;
        T = 0f;
    }

    public static Progress Over(float seconds, GameTime time, Clock clock = Clock.Game) => new(time, seconds, clock);

    /// <summary>The factor, unclamped: the frame that crosses an end lands just beyond it.</summary>
    public float T { readonly get; set; }

    /// <summary>The factor held to 0 … 1.</summary>
    public readonly float Clamped => Math.Clamp(T, 0f, 1f);

    public readonly bool Done => T >= 1f;

    /// <summary>One frame's share of this clock's time.</summary>
    public readonly float FrameShare
    {
        get
        {
            float delta = _clock == Clock.Real ? _time.UnscaledDeltaTime : _time.DeltaTime;
            return _seconds == 0f ? 1f : delta / _seconds;
        }
    }

    /// <summary>Moves forward by this frame's share; returns the new factor.</summary>
    public float Step() => T += FrameShare;

    /// <summary>Moves back by this frame's share (the way back of a ping-pong); returns the new factor.</summary>
    public float StepBack() => T -= FrameShare;
}
