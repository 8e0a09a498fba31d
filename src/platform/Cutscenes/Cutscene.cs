/*
 * Holds a timeline as plain lists of tracks, shots and signals, and checks that they can be
 * played. OnLoaded runs Validate and turns its findings into one exception, so an unsound asset
 * does not finish loading. CutscenePlayer reads the lists when a play starts and does not validate
 * them itself, so a cut-scene built or edited in code needs its own call to Validate.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>
/// A timed sequence authored as an asset (content/assets/NAME.json, "type": "Cutscene"):
/// activation ranges, keyed transforms, camera shots and signals. An asset cannot point at scene
/// objects, so every track names a binding, and the <see cref="CutscenePlayer"/> that plays it
/// ties each name to an object of its scene.
/// </summary>
public sealed class Cutscene : Asset
{
    [Authored("duration")] private float _duration = 1f;
    [Authored("activations")] private List<ActivationTrack> _activations = new();
    [Authored("transforms")] private List<TransformTrack> _transforms = new();
    [Authored("cameras")] private List<CameraShot> _cameras = new();
    [Authored("signals")] private List<CutsceneSignal> _signals = new();

    public Cutscene() { }

    /// <summary>
    /// Keeps the duration as given, without the setter's clamp, so Validate still sees a negative
    /// one.
    /// </summary>
    public Cutscene(string name, float duration)
    {
        Name = name;
        _duration = duration;
    }

    public float Duration { get => _duration; set => _duration = MathF.Max(0f, value); }
    /// <summary>
    /// These are the live lists: a track added during a play is picked up at the next one, while a
    /// key edited on a running track shows at once.
    /// </summary>
    public List<ActivationTrack> Activations => _activations;
    public List<TransformTrack> Transforms => _transforms;
    public List<CameraShot> Cameras => _cameras;
    public List<CutsceneSignal> Signals => _signals;

    /// <summary>The problems that keep this cut-scene from playing as written; empty when it is sound.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        if (_duration <= 0f) problems.Add("duration must be above 0");
        foreach (var track in _activations)
        {
            if (track.Target.Length == 0) problems.Add("an activation track has no target");
            // X is the start and Y the end; [2, 2] passes and [3, 2] is reported.
            foreach (var range in track.Ranges)
                if (range.Y < range.X) problems.Add($"activation of '{track.Target}': range [{range.X}, {range.Y}] ends before it starts");
        }
        foreach (var track in _transforms)
        {
            if (track.Target.Length == 0) problems.Add("a transform track has no target");
            if (track.Keys.Count == 0) problems.Add($"transform track of '{track.Target}' has no keys");
            for (int i = 0; i < track.Keys.Count; i++)
            {
                var key = track.Keys[i];
                // Sample scans for the first later key, so it relies on this order. Equal times
                // pass and make a jump.
                if (i > 0 && key.Time < track.Keys[i - 1].Time) problems.Add($"transform track of '{track.Target}': keys are not in time order");
                // Sample fills a missing value with zero or identity, which would throw the object
                // to the origin halfway through a track.
                if (key.Position.HasValue != track.MovesPosition || key.Rotation.HasValue != track.MovesRotation)
                    problems.Add($"transform track of '{track.Target}': key at {key.Time} s gives other values than the first key");
            }
        }
        foreach (var shot in _cameras)
        {
            if (shot.Camera.Length == 0) problems.Add("a camera shot has no camera");
            if (shot.End < shot.Start) problems.Add($"camera shot of '{shot.Camera}' ends before it starts");
        }
        foreach (var signal in _signals)
        {
            if (signal.Target.Length == 0 || signal.Operation.Length == 0) problems.Add($"signal at {signal.Time} s needs a target and an operation");
            if (signal.BoolArgument.HasValue && signal.FloatArgument.HasValue) problems.Add($"signal {signal} has both a bool and a float argument");
            // The player clamps its time to the duration and fires due signals before stopping, so
            // in a 5 s cut-scene a signal at 5 still fires, while one at 5.1 never would.
            if (signal.Time < 0f || signal.Time > _duration) problems.Add($"signal {signal} is outside the cut-scene's {_duration} s");
        }
        return problems;
    }

    protected internal override void OnLoaded()
    {
        var problems = Validate();
        if (problems.Count == 0) return;
        var file = ContentLibrary.DisplayPath($"assets/{Name}.json");
        var errors = new List<ContentError>();
        // One error for each problem, so a single load shows the author all of them.
        foreach (var problem in problems) errors.Add(new ContentError(file, null, nameof(Cutscene), null, problem));
        throw new ContentLoadException(errors);
    }
}
