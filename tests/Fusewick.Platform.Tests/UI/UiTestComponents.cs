using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;

namespace Fusewick.Platform.Tests.UI;

/// <summary>A target for button bindings: counts the calls of its public operations.</summary>
public sealed class ClickCounter : Behaviour
{
    public int Calls;
    public int Sum;
    public string LastWord = "";

    public void Count() => Calls++;

    public void Add(int amount)
    {
        Calls++;
        Sum += amount;
    }

    public void Say(string word)
    {
        Calls++;
        LastWord = word;
    }
}

/// <summary>Counts its frames and the steps of a routine it starts, to show a hidden screen keeps running.</summary>
public sealed class Heartbeat : Behaviour
{
    public int Updates;
    public int RoutineSteps;

    protected override void Start() => StartRoutine(Beat());

    protected override void Update() => Updates++;

    private IEnumerator<Wait> Beat()
    {
        while (true)
        {
            RoutineSteps++;
            yield return Wait.NextFrame;
        }
    }
}
