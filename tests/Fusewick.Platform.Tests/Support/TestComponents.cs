/*
 * Supplies behaviours and an asset type for tests to put on objects and fill from content: one
 * logs its callbacks, one holds authored values and references, and one steps a routine. Recorder
 * writes to the log, where TestWorld.Events finds its lines again by their prefix. Accumulator
 * leaves its results in public fields, to be read once the simulation has been stepped.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;

namespace Fusewick.Platform.Tests.Support;

/// <summary>Logs each callback it receives as "label:Callback", and can run a hook in any of them.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// TestWorld.Events selects log lines by this prefix and cuts it off again.
    /// </summary>
    public const string Prefix = "rec ";

    [Authored("label")] public string Label = "r";

    /// <summary>
    /// Runs after the callback's own line is logged, so whatever the hook logs comes after that
    /// line. It is given the callback's name to choose by.
    /// </summary>
    public Action<Recorder, string>? Hook;

    private void Note(string callback)
    {
        Log.Info($"{Prefix}{Label}:{callback}");
        Hook?.Invoke(this, callback);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnPostRender() => Note("OnPostRender");

    /// <summary>
    /// Goes the same way as a callback, so the hook runs here too, with the text as the name.
    /// </summary>
    public void Mark(string text) => Note(text);
}

/// <summary>Holds references of every authored kind, for loading and cloning tests.</summary>
public sealed class Linker : Behaviour
{
    [Authored("target")] public GameObject? Target;
    [Authored("recorder")] public Recorder? Recorder;
    [Authored("others")] public List<GameObject?> Others = new();
    [Authored("speed")] public float Speed;
    [Authored("count")] public int Count;
    [Authored("mode")] public LinkMode Mode;
    [Authored("tint")] public Fusewick.Platform.Mathematics.Color Tint;
    [Authored("offset")] public System.Numerics.Vector3 Offset;
    [Authored("curve")] public Fusewick.Platform.Mathematics.AnimationCurve? Curve;
    [Authored("prefab")] public GameObject? Prefab;
    [Authored("tuning")] public TuningAsset? Tuning;
    /// <summary>
    /// Starts as an empty object, so content that leaves the settings out still gives a usable one.
    /// </summary>
    [Authored("settings")] public LinkSettings Settings = new();
}

public enum LinkMode { Once, Loop, PingPong }

public sealed class LinkSettings
{
    [Authored("depth")] public int Depth;
    [Authored("names")] public string[] Names = [];
}

public sealed class TuningAsset : Asset
{
    [Authored("gravity")] public float Gravity;
    [Authored("names")] public List<string> Names = new();
}

/// <summary>Steps a routine that adds frame time / duration each frame, like a delayed action.</summary>
public sealed class Accumulator : Behaviour
{
    public float Duration = 1f;
    public float Sum;
    /// <summary>
    /// -1 means not yet, here and for the start.
    /// </summary>
    public int FinishedOnFrame = -1;
    public int StartedOnFrame = -1;

    /// <summary>
    /// Sum is not set back, so a routine begun later carries on from the total already reached.
    /// </summary>
    public Routine Begin()
    {
        StartedOnFrame = Time.FrameCount;
        return StartRoutine(Run());
    }

    private IEnumerator<Wait> Run()
    {
        // The first share is added before the first wait. With Duration 1 and frames of 0.25 the
        // sum goes 0.25, 0.5, 0.75, 1; the wait after the last share puts the finish one frame
        // later, on the fifth run.
        Sum += Time.DeltaTime / Duration;
        yield return Wait.NextFrame;
        while (Sum < 1f)
        {
            Sum += Time.DeltaTime / Duration;
            yield return Wait.NextFrame;
        }
        FinishedOnFrame = Time.FrameCount;
    }
}
