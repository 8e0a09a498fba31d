using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A small tween of a screen element that nothing calls: before its first frame it starts one
/// routine (loop, ping-pong or once) on its own object, which advances with scaled game time,
/// so the tween stands still while the game is paused.
/// </summary>
public abstract class BaseAnimation : Behaviour
{
    public enum RepetitionType
    {
        Loop = 0,
        PingPong = 1,
        Once = 2,
    }

    [Authored] public RepetitionType AnimType;
    /// <summary>Maps the progress of a pass to the factor between start and end value.</summary>
    [Authored] public AnimationCurve? Curve = new();
    /// <summary>Seconds of one pass from the start value to the end value.</summary>
    [Authored] public float Duration = 1f;
    /// <summary>Seconds before the first pass.</summary>
    [Authored] public float Delay;

    protected override void Start()
    {
        var routine = AnimType switch
        {
            RepetitionType.Loop => DoLoop(Delay, Duration, Curve),
            RepetitionType.PingPong => DoPingPong(Delay, Duration, Curve),
            RepetitionType.Once => DoOnce(Delay, Duration, Curve),
            _ => null,
        };
        if (routine is not null) StartRoutine(routine);
    }

    protected abstract IEnumerator<Wait> DoLoop(float delay, float dur, AnimationCurve? curve);

    protected abstract IEnumerator<Wait> DoPingPong(float delay, float dur, AnimationCurve? curve);

    protected abstract IEnumerator<Wait> DoOnce(float delay, float dur, AnimationCurve? curve);

    /// <summary>
    /// The shape every tween shares: the start step, the pause (the starting frame counts, and it
    /// lasts at least one frame), the set-up, then the passes of the given kind. Subclasses say
    /// what the steps do; the routine itself is the same for all of them.
    /// </summary>
    protected IEnumerator<Wait> Passes(RepetitionType type, float delay, float dur, AnimationCurve? curve)
    {
        OnRoutineStart();

        var pause = Progress.Over(delay, Time);
        do
        {
            pause.Step();
            yield return Wait.NextFrame;
        }
        while (!pause.Done);

        var pass = Progress.Over(dur, Time);
        OnPassesStart();

        switch (type)
        {
            case RepetitionType.Loop:
                while (true)
                {
                    if (pass.Step() > 1f) pass.T -= 1f;
                    Apply(curve, pass.T);
                    yield return Wait.NextFrame;
                }

            case RepetitionType.PingPong:
                bool rising = true;
                while (true)
                {
                    // Not clamped: the frame that crosses an end samples just beyond it, and the next turns back.
                    if (rising)
                    {
                        if (pass.Step() > 1f) rising = false;
                    }
                    else
                    {
                        if (pass.StepBack() < 0f) rising = true;
                    }
                    Apply(curve, pass.T);
                    yield return Wait.NextFrame;
                }

            case RepetitionType.Once:
                while (!pass.Done)
                {
                    pass.Step();
                    Apply(curve, pass.T);
                    yield return Wait.NextFrame;
                }
                break;
        }
    }

    /// <summary>Runs in the frame the routine starts, before the pause.</summary>
    protected virtual void OnRoutineStart() { }

    /// <summary>Runs once the pause is over, just before the first pass.</summary>
    protected virtual void OnPassesStart() { }

    /// <summary>Shows the tween at a factor already clamped to 0 … 1.</summary>
    protected abstract void ApplyFactor(float factor);

    private void Apply(AnimationCurve? curve, float t)
    {
        // A curve that overshoots holds the end value instead of running past it.
        float f = curve?.Evaluate(t) ?? 0f;
        ApplyFactor(Math.Clamp(f, 0f, 1f));
    }
}
