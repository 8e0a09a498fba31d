using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The fire that runs back along the powder trail after the escape. Its walker carries it from
/// the end of the level's path towards the start; whatever enters its trigger volume shrinks to
/// nothing, and the level's explosive (tag "ExplodeTrigger") calls the game flow back instead.
/// The burns are stepped here rather than by the engine's routine runner, so they all pause
/// while the fire's object is switched off.
/// </summary>
public sealed class FireWalker : Behaviour
{
    public const string ExplodeTriggerTag = "ExplodeTrigger";

    // Enough for every piece a fast fire has in its volume at once; more are made if ever needed.
    private const int PooledRoutines = 64;

    [Authored] private ChangingObjectContainer? _splines;
    [Authored] private SplineWalker? _walker;
    private Action? _onReach;
    private bool _isWalking;
    [Authored] private float _burningDuration = 0.5f;
    private readonly List<BurnRoutine> _burningObjects = new(PooledRoutines);
    [Authored] private ParticleSystem? _ps;

    private readonly Stack<BurnRoutine> _freeRoutines = new(PooledRoutines);
    private bool _flamesOn;

    // The crackle of the running fire, a burst every so often with the pitch wandering.
    private const float CrackleInterval = 0.22f;
    private static readonly float[] CracklePitches = [1f, 0.86f, 1.12f, 0.94f, 1.05f];
    private float _crackleTimer;
    private int _crackleIndex;

    public FireWalker()
    {
        for (int i = 0; i < PooledRoutines; i++) _freeRoutines.Push(new BurnRoutine());
    }

    /// <summary>The fire advances along the path.</summary>
    public bool IsWalking => _isWalking;

    /// <summary>The flames are lit: from <see cref="StartWalking"/> until <see cref="StopBurning"/>.</summary>
    public bool IsBurning => _flamesOn;

    /// <summary>The walker has arrived at the end of the path it travels towards.</summary>
    public bool IsReach
    {
        get
        {
            // Without a walker there is nowhere to go: the fire counts as arrived.
            if (_walker is null) return true;
            return _walker.TravelsForward ? _walker.NormalizedPosition >= 1f : _walker.NormalizedPosition <= 0f;
        }
    }

    /// <summary>Objects burning now, oldest first.</summary>
    public IReadOnlyList<BurnRoutine> BurningObjects => _burningObjects;

    public float BurningDuration => _burningDuration;

    protected override void Start()
    {
        if (_walker is null)
        {
            LogError($"{Name} has no spline walker; the fire cannot move;");
            return;
        }
        if (_walker.AutoStep)
        {
            // The fire steps its walker itself; left on, it would run before the escape.
            LogWarning($"{Name}'s walker steps itself; switched off;");
            _walker.AutoStep = false;
        }
        if (_burningDuration <= 0f) LogWarning($"{Name}'s burning duration is {_burningDuration}; touched objects vanish at once;");
        var spline = _splines?.GetObject()?.GetComponent<Spline>();
        if (spline is not null) _walker.Spline = spline;
        else if (_walker.Spline is null) LogError($"{Name} finds no path to burn along;");
    }

    protected override void Update()
    {
        Walk();
        ProcessBurning();
    }

    /// <summary>Sets off along the path with the flames lit; onReach is called when the explosive is touched.</summary>
    public void StartWalking(Action? onReach)
    {
        if (_isWalking) return;
        _ps?.Play(withChildren: true);
        _flamesOn = true;
        _onReach = onReach;
        _isWalking = true;
    }

    /// <summary>Stops the flames' emission; what is already burning goes on, and so does the walk.</summary>
    public void StopBurning()
    {
        _ps?.Stop(withChildren: true);
        _flamesOn = false;
    }

    /// <summary>Stops walking (for scene and cut-scene bindings).</summary>
    public void Reach() => _isWalking = false;

    internal void Walk()
    {
        if (!_isWalking) return;
        if (IsReach)
        {
            _isWalking = false;
            return;
        }
        _walker!.Step(Time.DeltaTime);
        if (_flamesOn) Crackle(Time.DeltaTime);
    }

    private void Crackle(float deltaTime)
    {
        _crackleTimer -= deltaTime;
        if (_crackleTimer > 0f) return;
        _crackleTimer = MathF.Max(_crackleTimer + CrackleInterval, 0f);
        _crackleIndex = (_crackleIndex + 1) % CracklePitches.Length;
        Engine.Audio.Play(SoundCue.Crackle, 1f, CracklePitches[_crackleIndex]);
    }

    internal void ProcessBurning()
    {
        float deltaTime = Time.DeltaTime;
        int count = _burningObjects.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = _burningObjects[i];
            if (routine.Step(deltaTime, _burningDuration)) continue;
            _burningObjects.RemoveAt(i);
            routine.Release();
            _freeRoutines.Push(routine);
            i--;
            count--;
        }
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    /// <summary>Something entered the fire: the explosive calls back, anything else starts to burn.</summary>
    internal void Touch(GameObject other)
    {
        if (other.CompareTag(ExplodeTriggerTag))
        {
            _onReach?.Invoke();
            return;
        }
        _burningObjects.Add(BurnObject(other));
    }

    /// <summary>A burn routine for obj, not yet stepped.</summary>
    internal BurnRoutine BurnObject(GameObject obj)
    {
        var routine = _freeRoutines.Count > 0 ? _freeRoutines.Pop() : new BurnRoutine();
        routine.Reset(obj);
        return routine;
    }
}
