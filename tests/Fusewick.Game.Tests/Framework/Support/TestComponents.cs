/*
 * Holds the small components, singletons and operations that the framework tests act on. Most
 * singletons are empty, because what matters is their base class and type argument, which decide
 * whose slot they fill. Others count calls or record frames in public fields for a test to read
 * afterwards.
 */
using Externals.Halvery.Singleton;
using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;

namespace Fusewick.Game.Tests.Framework.Support;

/// <summary>Starts a delayed action from its own Update, so the starting frame is a real frame.</summary>
public sealed class DelayStarter : Behaviour
{
    public float Delay;
    public bool Go;
    /// <summary>
    /// -1 means it has not happened yet, which keeps that apart from frame 0.
    /// </summary>
    public int StartedFrame = -1;
    public int FiredFrame = -1;
    public int FiredCount;

    protected override void Update()
    {
        if (!Go) return;
        // Lowered before the routine starts, so one request starts one delay; left raised, each
        // later Update would start another.
        Go = false;
        StartedFrame = Time.FrameCount;
        StartRoutine(GenericCoroutines.DelayAction(Delay, () =>
        {
            FiredFrame = Time.FrameCount;
            FiredCount++;
        }));
    }
}

/// <summary>An operation the test finishes by hand.</summary>
public sealed class ManualOperation : AsyncOperation
{
    /// <summary>
    /// Report and Finish open the base class's protected members, so a test decides when progress
    /// and completion happen.
    /// </summary>
    public void Report(float progress) => ReportProgress(progress);
    public void Finish() => Complete();
}

public sealed class PairedPersistent : PersistentComponentSingleton<PairedPersistent>
{
}

public sealed class PairedPlain : ComponentSingleton<PairedPlain>
{
}

public sealed class LazySingleton : ComponentSingleton<LazySingleton>
{
    public int OnCreateCalls;

    protected override void OnCreate()
    {
        base.OnCreate();
        OnCreateCalls++;
    }
}

/// <summary>
/// GoldTool and OtherTool both derive from ComponentSingleton&lt;ToolBase&gt;, so they share the
/// static state of that one closed type instead of having their own. The two properties therefore
/// ask for a concrete type.
/// </summary>
public abstract class ToolBase : ComponentSingleton<ToolBase>
{
    public static GoldTool Gold => GetConcreteInstance<GoldTool>();
    public static OtherTool Other => GetConcreteInstance<OtherTool>();
}

public sealed class GoldTool : ToolBase
{
}

public sealed class OtherTool : ToolBase
{
}

public sealed class RightSingleton : ComponentSingleton<RightSingleton>
{
}

/// <summary>Claims another class's slot: it must not get registered.</summary>
public sealed class WrongHost : ComponentSingleton<RightSingleton>
{
}

public sealed class CountedSingleton : Singleton<CountedSingleton>
{
    /// <summary>
    /// Static, so it counts across instances and tests and has to be set to zero by hand, while
    /// OnCreateCalls belongs to one instance.
    /// </summary>
    public static int Constructed;
    public int OnCreateCalls;

    public CountedSingleton()
    {
        // The base constructor runs first, so a construction that it refuses by throwing is not
        // counted.
        Constructed++;
    }

    protected override void OnCreate() => OnCreateCalls++;
}

public sealed class HiddenCtorSingleton : Singleton<HiddenCtorSingleton>
{
    private HiddenCtorSingleton()
    {
    }
}
