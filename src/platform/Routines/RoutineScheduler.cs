/*
 * Runs iterators as routines spread over frames. Start performs the first step through Advance,
 * which stores the yielded wait in the Routine; Resume then tests that wait with IsReady in later
 * passes and calls Advance again once it is met. Stopping only clears the routine's flag and
 * updates the counters through OnStopped, so the list keeps its shape while it is being walked,
 * and the dead entry stays until the next Resume compacts it.
 */
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Routines;

/// <summary>
/// Resumes routines once per frame. A routine's first step runs inside the call that starts it;
/// later steps run in the routine pass of the frames after, as their waits allow.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private Routine[] _snapshot = new Routine[32];
    private int _stoppedSinceCompact;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int RunningCount { get; private set; }

    /// <summary>Adds the owner of every running routine to results (for leak checks: each should be alive, in a loaded scene).</summary>
    public void GetRunningOwners(List<Behaviour> results)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Running) results.Add(_routines[i].Owner);
    }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps);
        // A refused routine is returned with Running still false, so another routine waiting on it
        // is not held up.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine not started: {owner} is inactive or destroyed.");
            return routine;
        }
        routine.Running = true;
        RunningCount++;
        _routines.Add(routine);
        // Runs after the routine is listed and counted, so a StopAllOf or Stop from inside the
        // first step finds it and keeps RunningCount balanced.
        Advance(routine);
        return routine;
    }

    internal void StopAllOf(Behaviour owner)
    {
        if (RunningCount == 0) return;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Running && r.Owner == owner) r.Stop();
        }
    }

    internal void OnStopped(Routine routine)
    {
        RunningCount--;
        _stoppedSinceCompact++;
    }

    /// <summary>The routine pass of one frame.</summary>
    internal void Resume()
    {
        if (_stoppedSinceCompact > 0) Compact();
        int count = _routines.Count;
        if (count == 0) return;
        if (_snapshot.Length < count) _snapshot = new Routine[Math.Max(count, _snapshot.Length * 2)];
        // The pass walks a copy: routines started during it join _routines but first resume in a
        // later frame.
        _routines.CopyTo(_snapshot);
        int frame = _engine.Time.FrameCount;
        float delta = _engine.Time.DeltaTime;
        float unscaled = _engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < count; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            // Running is tested again because an earlier routine in this pass may have stopped
            // this one.
            if (!r.Running || frame < r.ResumeFrame) continue;
            if (IsReady(r, delta, unscaled)) Advance(r);
        }
    }

    private static bool IsReady(Routine r, float delta, float unscaled)
    {
        switch (r.Waiting.WaitKind)
        {
            case Wait.Kind.Seconds:
                // With 0.05 left and frames of 0.02, the third pass reaches -0.01 and resumes; the
                // overshoot is not carried into the next wait.
                r.Remaining -= delta;
                return r.Remaining <= 0;
            case Wait.Kind.RealSeconds:
                r.Remaining -= unscaled;
                return r.Remaining <= 0;
            case Wait.Kind.Operation:
                return ((AsyncOperation)r.Waiting.Target!).IsDone;
            case Wait.Kind.Routine:
                // If the awaited routine ends earlier in this same pass, the waiter can resume in
                // it too; otherwise it waits a frame.
                return !((Routine)r.Waiting.Target!).IsRunning;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Routine of {r.Owner} failed: {ex}");
            // An exception ends this routine alone; the pass continues with the others.
            more = false;
        }
        if (!r.Running) return; // stopped from inside its own step
        if (!more)
        {
            r.Stop();
            return;
        }
        var wait = r.Steps.Current;
        r.Waiting = wait;
        int frame = _engine.Time.FrameCount;
        switch (wait.WaitKind)
        {
            case Wait.Kind.Frames:
                // Frames(3) yielded in frame 10 resumes in frame 13.
                r.ResumeFrame = frame + wait.FrameCount;
                break;
            case Wait.Kind.Seconds:
            case Wait.Kind.RealSeconds:
                r.Remaining = wait.Duration;
                r.ResumeFrame = frame + 1;
                break;
            default:
                r.ResumeFrame = frame + 1;
                break;
        }
    }

    private void Compact()
    {
        _routines.RemoveAll(static r => !r.Running);
        _stoppedSinceCompact = 0;
    }
}
