using Fusewick.Platform.Core;

namespace Fusewick.Platform.Routines;

/// <summary>A started routine: the step function, its owner and what it is waiting for.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal Wait Waiting;
    internal int ResumeFrame;
    internal double Remaining;
    internal bool Running;

    /// <summary>False once the routine has ended or been stopped.</summary>
    public bool IsRunning => Running;

    public void Stop()
    {
        if (!Running) return;
        Running = false;
        Owner.Engine.Routines.OnStopped(this);
    }
}
