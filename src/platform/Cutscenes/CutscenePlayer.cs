using System.Reflection;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>
/// Plays a <see cref="Cutscene"/> in its scene. The cut-scene's tracks name objects; the player's
/// bindings tie each name to a scene object (a name without a binding is looked up as a child
/// path below the player). It advances in scaled game time, so a time scale of 0 holds it still,
/// and raises <see cref="Stopped"/> once when it reaches its end or is stopped.
/// </summary>
public sealed class CutscenePlayer : Behaviour
{
    [Authored("cutscene")] private Cutscene? _cutscene;
    [Authored("bindings")] private List<CutsceneBinding> _bindings = new();
    [Authored("playOnAwake")] private bool _playOnAwake;
    /// <summary>Advances in real time, for cut-scenes that play over a paused game.</summary>
    [Authored("unscaledTime")] private bool _unscaledTime;

    private readonly struct ActivationRun(GameObject target, ActivationTrack track, bool wasActive)
    {
        public readonly GameObject Target = target;
        public readonly ActivationTrack Track = track;
        public readonly bool WasActive = wasActive;
    }

    private readonly struct ShotRun(GameObject camera, float start, float end)
    {
        public readonly GameObject Camera = camera;
        public readonly float Start = start;
        public readonly float End = end;
    }

    private readonly struct TransformRun(Transform target, TransformTrack track)
    {
        public readonly Transform Target = target;
        public readonly TransformTrack Track = track;
    }

    private readonly struct ByTime : IComparer<SignalRun>
    {
        public int Compare(SignalRun a, SignalRun b) => a.Time.CompareTo(b.Time);
    }

    private readonly struct SignalRun(float time, Action call, CutsceneSignal signal)
    {
        public readonly float Time = time;
        public readonly Action Call = call;
        public readonly CutsceneSignal Signal = signal;
    }

    private readonly List<ActivationRun> _activationRuns = new();
    private readonly List<ShotRun> _shotRuns = new();
    private readonly List<(GameObject Camera, bool WasActive)> _shotCameras = new();
    private readonly List<TransformRun> _transformRuns = new();
    private readonly List<SignalRun> _signalRuns = new();
    private CutscenePlayState _state;
    private float _time;
    private int _nextSignal;
    private int _playCount;
    private bool _stepped;

    /// <summary>Raised once each time a play ends, at the end of the cut-scene or on <see cref="Stop"/>; passes this player.</summary>
    public event Action<CutscenePlayer>? Stopped;

    /// <summary>Raised when a play starts; passes this player.</summary>
    public event Action<CutscenePlayer>? Played;

    public Cutscene? Cutscene
    {
        get => _cutscene;
        set
        {
            if (_state != CutscenePlayState.Stopped) Stop();
            _cutscene = value;
        }
    }

    public CutscenePlayState State => _state;
    public bool IsPlaying => _state == CutscenePlayState.Playing;

    /// <summary>Seconds into the cut-scene.</summary>
    public float PlaybackTime => _time;

    public float Duration => _cutscene?.Duration ?? 0f;

    public IReadOnlyList<CutsceneBinding> Bindings => _bindings;

    /// <summary>Ties a track name to an object, replacing any binding of that name; takes effect at the next play.</summary>
    public void Bind(string name, GameObject? target)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Name != name) continue;
            binding.Target = target;
            return;
        }
        _bindings.Add(new CutsceneBinding(name, target));
    }

    /// <summary>The object a track name stands for: its binding, else a child of the player by that path.</summary>
    public GameObject? Resolve(string name)
    {
        foreach (var binding in _bindings)
            if (binding.Name == name) return EngineObject.IsAlive(binding.Target) ? binding.Target : null;
        return Transform.Find(name)?.GameObject;
    }

    /// <summary>Starts from the beginning; resumes when paused; does nothing while already playing.</summary>
    public void Play()
    {
        if (_state == CutscenePlayState.Paused)
        {
            _state = CutscenePlayState.Playing;
            return;
        }
        if (_state == CutscenePlayState.Playing) return;
        if (_cutscene is null)
        {
            LogWarning($"{Name} has no cut-scene to play");
            return;
        }
        BindTracks(_cutscene);
        _state = CutscenePlayState.Playing;
        _time = 0f;
        _nextSignal = 0;
        _stepped = false;
        _playCount++;
        // The opening state shows at once; signals wait for the first frame's step.
        ApplyTracks(0f);
        Played?.Invoke(this);
    }

    /// <summary>Ends the play where it stands, leaves the tracks' objects as the tracks say and raises <see cref="Stopped"/>.</summary>
    public void Stop()
    {
        if (_state == CutscenePlayState.Stopped) return;
        _state = CutscenePlayState.Stopped;
        AfterPlayback();
        Stopped?.Invoke(this);
    }

    public void Pause()
    {
        if (_state == CutscenePlayState.Playing) _state = CutscenePlayState.Paused;
    }

    protected internal override void Start()
    {
        if (_playOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (_state != CutscenePlayState.Playing || _cutscene is null) return;
        float dt = _unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // The first step of a play takes the signals at 0 s even when time stands still.
        if (dt <= 0f && _stepped) return;
        _stepped = true;
        Advance(MathF.Min(_time + MathF.Max(0f, dt), _cutscene.Duration));
    }

    private void Advance(float now)
    {
        int play = _playCount;
        _time = now;
        ApplyTracks(now);
        while (_nextSignal < _signalRuns.Count && _signalRuns[_nextSignal].Time <= now)
        {
            var run = _signalRuns[_nextSignal++];
            Fire(run);
            // A signal may stop or restart the player; what it did stands.
            if (play != _playCount || _state != CutscenePlayState.Playing) return;
        }
        if (now >= _cutscene!.Duration)
        {
            _nextSignal = _signalRuns.Count;
            Stop();
        }
    }

    private void Fire(in SignalRun run)
    {
        try
        {
            run.Call();
        }
        catch (Exception ex)
        {
            var inner = ex is TargetInvocationException { InnerException: { } cause } ? cause : ex;
            Log.Error($"[CutscenePlayer] {Name}: signal {run.Signal} failed: {inner}");
        }
    }

    private void ApplyTracks(float time)
    {
        for (int i = 0; i < _activationRuns.Count; i++)
        {
            var run = _activationRuns[i];
            if (EngineObject.IsAlive(run.Target)) run.Target.SetActive(run.Track.Covers(time));
        }
        ApplyShots(time);
        for (int i = 0; i < _transformRuns.Count; i++)
        {
            var run = _transformRuns[i];
            if (!EngineObject.IsAlive(run.Target) || time < run.Track.StartTime) continue;
            run.Track.Sample(time, out var position, out var rotation);
            bool world = run.Track.Space == TrackSpace.World;
            if (run.Track.MovesPosition)
            {
                if (world) run.Target.Position = position;
                else run.Target.LocalPosition = position;
            }
            if (run.Track.MovesRotation)
            {
                if (world) run.Target.Rotation = rotation;
                else run.Target.LocalRotation = rotation;
            }
        }
    }

    private void ApplyShots(float time)
    {
        // Cameras leaving go first, then those coming in by start time, so the brain takes the latest shot.
        for (int c = 0; c < _shotCameras.Count; c++)
        {
            var camera = _shotCameras[c].Camera;
            if (EngineObject.IsAlive(camera) && !InShot(camera, time)) camera.SetActive(false);
        }
        for (int i = 0; i < _shotRuns.Count; i++)
        {
            var shot = _shotRuns[i];
            if (time >= shot.Start && time < shot.End && EngineObject.IsAlive(shot.Camera)) shot.Camera.SetActive(true);
        }
    }

    private bool InShot(GameObject camera, float time)
    {
        for (int i = 0; i < _shotRuns.Count; i++)
        {
            var shot = _shotRuns[i];
            if (shot.Camera == camera && time >= shot.Start && time < shot.End) return true;
        }
        return false;
    }

    private void AfterPlayback()
    {
        for (int i = 0; i < _activationRuns.Count; i++)
        {
            var run = _activationRuns[i];
            if (!EngineObject.IsAlive(run.Target)) continue;
            switch (run.Track.After)
            {
                case PostPlayback.Active: run.Target.SetActive(true); break;
                case PostPlayback.Inactive: run.Target.SetActive(false); break;
                case PostPlayback.Revert: run.Target.SetActive(run.WasActive); break;
            }
        }
        // Cameras go back to how they were, which hands the view back to the camera before the cut-scene.
        for (int c = 0; c < _shotCameras.Count; c++)
        {
            var (camera, wasActive) = _shotCameras[c];
            if (EngineObject.IsAlive(camera)) camera.SetActive(wasActive);
        }
    }

    private void BindTracks(Cutscene cutscene)
    {
        _activationRuns.Clear();
        _shotRuns.Clear();
        _shotCameras.Clear();
        _transformRuns.Clear();
        _signalRuns.Clear();

        foreach (var track in cutscene.Activations)
            if (Find(track.Target, "activation track") is { } target)
                _activationRuns.Add(new ActivationRun(target, track, target.ActiveSelf));

        foreach (var shot in cutscene.Cameras)
        {
            if (Find(shot.Camera, "camera shot") is not { } camera) continue;
            if (camera.GetComponent<VirtualCamera>() is null)
                LogWarning($"{Name}: '{shot.Camera}' of cut-scene '{cutscene.Name}' has no virtual camera");
            _shotRuns.Add(new ShotRun(camera, shot.Start, shot.End));
            bool known = false;
            foreach (var (c, _) in _shotCameras) known |= c == camera;
            if (!known) _shotCameras.Add((camera, camera.ActiveSelf));
        }
        _shotRuns.Sort(static (a, b) => a.Start.CompareTo(b.Start));

        foreach (var track in cutscene.Transforms)
            if (track.Keys.Count > 0 && Find(track.Target, "transform track") is { } target)
                _transformRuns.Add(new TransformRun(target.Transform, track));

        foreach (var signal in cutscene.Signals)
        {
            if (Find(signal.Target, "signal") is not { } target) continue;
            var call = SignalCall.Resolve(target, signal, out var problem);
            if (call is null)
            {
                LogError($"{Name}: cut-scene '{cutscene.Name}', signal at {signal.Time} s: {problem}");
                continue;
            }
            _signalRuns.Add(new SignalRun(signal.Time, call, signal));
        }
        // Stable, so signals at the same moment fire in the order written.
        StableSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_signalRuns), new ByTime());
    }

    private GameObject? Find(string name, string what)
    {
        var target = Resolve(name);
        if (target is null)
            LogError($"{Name}: cut-scene '{_cutscene?.Name}' has a {what} for '{name}', which is not bound");
        return target;
    }
}
