using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;

/// <summary>Small routines that any behaviour runs on itself.</summary>
public static class GenericCoroutines
{
    /// <summary>
    /// Calls the action once <paramref name="delay"/> seconds of game time have passed, counting the
    /// frame it starts in. Time scale 0 holds it; a negative delay never fires.
    /// </summary>
    public static IEnumerator<Wait> DelayAction(float delay, Action? action)
    {
        var time = (Engine.Current ?? throw new InvalidOperationException("No engine is running.")).Time;
        var wait = Progress.Over(delay, time);
        wait.Step();
        yield return Wait.NextFrame;
        while (!wait.Done)
        {
            wait.Step();
            yield return Wait.NextFrame;
        }
        action?.Invoke();
    }
}
