using System.Numerics;
using Fusewick.Platform.Animation;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The runner: walks the level's path while the game is active and a finger is down, pours a
/// trail of powder pieces from a pool made up front, falls as a ragdoll when shot, and hands
/// over to the game flow at the end of the path.
/// </summary>
public sealed class ActorController : BaseController
{
    /// <summary>Powder pieces per scene load; levels are tuned to need no more.</summary>
    public const int PoolSize = 256;

    public const string DashPathTag = "DashPath";
    public const string AppearKey = "Appear";
    public const string DisappearKey = "Disappear";

    private const float TeleportPosition = 0.99f;
    private const float ScaleInRate = 4f;
    private static readonly Vector3 ScaleInStart = new(0.5f);

    private static readonly EngineLocal<SceneLookup.Entry<ActorController>> _instance = new();

    public bool IsMoving { get; private set; }

    /// <summary>Head start: the runner begins this much walking time along the path.</summary>
    [Authored] public float StartTime = 1f;

    [Authored] private GameObject? _modelTemplate;
    [Authored] private ChangingObjectContainer? _splines;
    [Authored] private SplineWalker? _walker;
    [Authored] private GameObject? _shootTarget;
    [Authored] private GameObject? _fusewickTemplate;
    [Authored] private GameObject? _powderSpawnRoot;
    [Authored] private float _spawnDelay;
    [Authored] private Slider? _progressSlider;
    [Authored] private float _fadeDuration = 0.5f;

    private ParticleSystem? _powderPs;
    private ParticleSystem? _bloodPS;
    private Animator? _hatAnimator;
    private GameObject? _hatModel;
    private CharacterContainer? _charContainer;
    private Collider? _col;
    private float _spawnTimer = 1f;
    private bool _isFinishReached;
    private readonly int _appearHash;
    private readonly int _disappearHash;
    private Rigidbody[] _rigidbodies = [];
    private readonly GameObject?[] _pooledPowder = new GameObject?[PoolSize];
    private int _curPowderIndex;

    // Growing pieces and fading sprites are stepped here rather than as one routine each, so
    // laying the trail allocates nothing. Pieces grow at one rate in the order they were laid,
    // so the ones still growing are always the pool range [_growingFrom, _curPowderIndex).
    private readonly float[] _growth = new float[PoolSize];
    private int _growingFrom;
    private readonly List<SpriteFade> _fades = new(16);
    private readonly List<Rigidbody> _bodyScratch = new(16);
    private bool _warnedPoolUsedUp;

    // A footstep (and a grain of pouring powder) every so much walking time, feet alternating.
    private const float StepInterval = 0.3f;
    private const float FirstStepAfter = 0.08f;
    private float _stepTimer;
    private bool _otherFoot;

    public ActorController()
    {
        _appearHash = Animator.StringToHash(AppearKey);
        _disappearHash = Animator.StringToHash(DisappearKey);
    }

    public static ActorController? Instance => SceneLookup.Find(_instance);

    /// <summary>The level's path variants, as the scene lists them.</summary>
    public ChangingObjectContainer? Paths => _splines;

    /// <summary>The walker's speed, in world units per second.</summary>
    public float Speed => _walker is not null ? _walker.speed : 0f;

    /// <summary>The length of path behind the runner at the start of the level.</summary>
    public float StartDistance => StartTime * Speed;

    /// <summary>Where guards aim.</summary>
    public Vector3 ShootTarget => _shootTarget is not null ? _shootTarget.Transform.Position : Transform.Position;

    /// <summary>Models made after a continue in this scene (the level's first model not counted).</summary>
    public int RespawnCount { get; private set; }

    internal CharacterContainer? CharContainer => _charContainer;
    internal GameObject? HatModel => _hatModel;
    internal IReadOnlyList<GameObject?> PooledPowder => _pooledPowder;
    internal int CurPowderIndex => _curPowderIndex;
    internal float SpawnTimer => _spawnTimer;
    internal IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    protected override void Awake()
    {
        _col = GetComponent<Collider>();
        if (_fusewickTemplate is null)
        {
            LogError($"{Name} has no powder piece template; no trail will be laid;");
            return;
        }
        // Made up front, at the origin and switched off, so walking only moves and shows them.
        for (int i = 0; i < PoolSize; i++)
        {
            var piece = Instantiate(_fusewickTemplate, Vector3.Zero, Quaternion.Identity);
            piece.SetActive(false);
            _pooledPowder[i] = piece;
        }
    }

    protected override void Start()
    {
        if (_walker is null)
        {
            LogError($"{Name} has no spline walker; it cannot walk;");
        }
        else
        {
            if (_walker.AutoStep)
            {
                // The runner steps the walker itself; left on, it would walk without a finger.
                LogWarning($"{Name}'s walker steps itself; switched off;");
                _walker.AutoStep = false;
            }
            var spline = _splines?.GetObject()?.GetComponent<Spline>();
            if (spline is not null) _walker.Spline = spline;
            else if (_walker.Spline is null) LogError($"{Name} finds no path to walk;");
            _walker.NormalizedPosition = 0f;
        }
        if (!(_spawnDelay > 0f)) LogError($"{Name}'s _spawnDelay must be positive; no trail will be laid;");
        if (_progressSlider is not null) _progressSlider.Value = _walker?.NormalizedPosition ?? 0f;
        SpawnModel();
        // The progress bar stays at 0 until the first step taken by the player.
        _walker?.Step(StartTime);
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        StepGrowth(deltaTime);
        StepFades(deltaTime);

        var game = GameManager.Instance;
        if (game is null || !game.IsGameActive) return;
        if (Input.WalkHeld)
        {
            if (!IsMoving) ToggleMovingAnimation();
            Move();
        }
        else if (IsMoving)
        {
            ToggleMovingAnimation();
        }
    }

    private void ToggleMovingAnimation()
    {
        if (IsMoving)
        {
            SetSpeed(0f);
            SetHatTrigger(_appearHash, _disappearHash);
            _powderPs?.Stop();
        }
        else
        {
            SetSpeed(1f);
            SetHatTrigger(_disappearHash, _appearHash);
            _powderPs?.Play();
            _stepTimer = StepInterval - FirstStepAfter;
        }
        IsMoving = !IsMoving;
    }

    // A quick tap sets both triggers before the hat animator looks; the older one must not
    // play after the newer and leave the hat in the wrong pose.
    private void SetHatTrigger(int set, int clear)
    {
        if (_hatAnimator is null) return;
        _hatAnimator.ResetTrigger(clear);
        _hatAnimator.SetTrigger(set);
    }

    private void Move()
    {
        if (_isFinishReached) return;
        float deltaTime = Time.DeltaTime;
        _walker?.Step(deltaTime);
        PlayStepSounds(deltaTime);
        float progress = _walker?.NormalizedPosition ?? 0f;
        if (_progressSlider is not null) _progressSlider.Value = progress;

        if (_spawnDelay > 0f)
        {
            _spawnTimer += deltaTime / _spawnDelay;
            // One piece a frame at most; a long frame's surplus stays in the timer.
            if (_spawnTimer >= 1f)
            {
                _spawnTimer -= 1f;
                PlacePowder();
            }
        }

        if (!_isFinishReached && _walker is not null && progress >= 1f)
        {
            _isFinishReached = true;
            SetSpeed(0f);
            IsMoving = false;
            GameManager.Instance?.OnRunAway();
        }
    }

    private void PlayStepSounds(float deltaTime)
    {
        _stepTimer += deltaTime;
        if (_stepTimer < StepInterval) return;
        // One step a frame at most, however long the frame.
        _stepTimer = MathF.Min(_stepTimer - StepInterval, StepInterval);
        _otherFoot = !_otherFoot;
        var audio = Engine.Audio;
        audio.Play(SoundCue.Footstep, 1f, _otherFoot ? 0.92f : 1f);
        bool laying = _spawnDelay > 0f && _fusewickTemplate is not null && _curPowderIndex < PoolSize;
        if (laying) audio.Play(SoundCue.Powder, 1f, _otherFoot ? 1.05f : 1f);
    }

    private void PlacePowder()
    {
        if (_curPowderIndex >= PoolSize)
        {
            if (!_warnedPoolUsedUp && _fusewickTemplate is not null)
                LogWarning($"All {PoolSize} powder pieces are laid; the rest of this walk lays none;");
            _warnedPoolUsedUp = true;
            return;
        }
        int index = _curPowderIndex++;
        var piece = _pooledPowder[index];
        if (piece is null || piece.IsDestroyed)
        {
            _growth[index] = 1f;
            return;
        }
        piece.SetActive(true);
        var where = _powderSpawnRoot is not null ? _powderSpawnRoot.Transform.Position : Transform.Position;
        float yaw = Random.Value * MathF.Tau;
        piece.Transform.SetPositionAndRotation(where, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        _growth[index] = 0f;
        Grow(index, Time.DeltaTime);
    }

    private void StepGrowth(float deltaTime)
    {
        for (int i = _growingFrom; i < _curPowderIndex; i++)
            if (_growth[i] < 1f) Grow(i, deltaTime);
        while (_growingFrom < _curPowderIndex && _growth[_growingFrom] >= 1f) _growingFrom++;
    }

    private void Grow(int index, float deltaTime)
    {
        float t = _growth[index] + deltaTime * ScaleInRate;
        _growth[index] = t;
        var piece = _pooledPowder[index];
        if (piece is null || piece.IsDestroyed)
        {
            _growth[index] = 1f;
            return;
        }
        piece.Transform.LocalScale = Vector3.Lerp(ScaleInStart, Vector3.One, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>A fresh model after a continue; where the runner stands and the trail stay as they are.</summary>
    public void RespawnModel()
    {
        RespawnCount++;
        SpawnModel();
    }

    private void SpawnModel()
    {
        if (_charContainer is not null) Destroy(_charContainer.GameObject);
        _charContainer = null;
        _hatModel = null;
        _animator = null;
        _hatAnimator = null;
        _bloodPS = null;
        _powderPs = null;
        _rigidbodies = [];

        if (_modelTemplate is null)
        {
            LogError($"{Name} has no model template;");
        }
        else
        {
            var model = Instantiate(_modelTemplate, Transform);
            model.Transform.LocalPosition = Vector3.Zero;
            model.Transform.LocalRotation = Quaternion.Identity;
            _charContainer = model.GetComponent<CharacterContainer>();
            if (_charContainer is null)
            {
                LogError($"The model '{_modelTemplate.Name}' has no CharacterContainer;");
            }
            else
            {
                _animator = _charContainer.CharAnim;
                _hatAnimator = _charContainer.HatAnimator;
                _bloodPS = _charContainer.BloodPs;
                _powderPs = _charContainer.PowderPs;
            }
            _bodyScratch.Clear();
            model.GetComponentsInChildren(_bodyScratch);
            _rigidbodies = _bodyScratch.ToArray();
            _bodyScratch.Clear();
            // Animation drives the limbs until the runner is shot.
            foreach (var body in _rigidbodies) body.IsKinematic = true;
        }

        SetSpeed(0f);
        IsMoving = false;
        if (_col is not null) _col.Enabled = true;
        SpawnCurHatModel(ShopWindow.Instance?.GetSelectedHat());
    }

    /// <summary>Wears a copy of the hat template on the hat mount, replacing the one worn.</summary>
    public void SpawnCurHatModel(GameObject? modelObj)
    {
        if (_hatModel is not null) Destroy(_hatModel);
        _hatModel = null;
        if (modelObj is null || _hatAnimator is null || _hatAnimator.IsDestroyed) return;
        _hatModel = Instantiate(modelObj, _hatAnimator.Transform);
        _hatModel.Transform.LocalPosition = Vector3.Zero;
        _hatModel.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Shot by a guard: only a walking runner in an active game falls.</summary>
    public void Die()
    {
        var game = GameManager.Instance;
        if (!IsMoving || game is null || !game.IsGameActive) return;
        Engine.Services.Haptics.Vibrate();
        SetSpeed(0f);
        IsMoving = false;
        game.GameOver();
        _bloodPS?.Play();
        if (_animator is not null) _animator.Enabled = false;
        if (_col is not null) _col.Enabled = false;
        foreach (var body in _rigidbodies)
            if (!body.IsDestroyed) body.IsKinematic = false;
    }

    /// <summary>Development aid: puts the runner at 99 % of the path, so a short walk finishes the level.</summary>
    public void TeleportToEnd()
    {
        if (_walker is not null) _walker.NormalizedPosition = TeleportPosition;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(DashPathTag)) return;
        var sprite = other.GameObject.GetComponentInChildren<SpriteRenderer>();
        if (sprite is null) return;
        var fade = new SpriteFade(sprite, sprite.Material.Color);
        if (StepFade(ref fade, Time.DeltaTime)) _fades.Add(fade);
    }

    private void StepFades(float deltaTime)
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var fade = _fades[i];
            if (StepFade(ref fade, deltaTime)) _fades[i] = fade;
            else _fades.RemoveAt(i);
        }
    }

    /// <summary>One step of a passed sprite's fade; false once it is fully clear (or gone).</summary>
    private bool StepFade(ref SpriteFade fade, float deltaTime)
    {
        if (fade.Sprite.IsDestroyed) return false;
        fade.T += _fadeDuration > 0f ? deltaTime / _fadeDuration : 1f;
        fade.Sprite.Material.Color = Color.Lerp(fade.Start, fade.Start.WithAlpha(0f), Math.Clamp(fade.T, 0f, 1f));
        return fade.T < 1f;
    }

    private struct SpriteFade(SpriteRenderer sprite, Color start)
    {
        public readonly SpriteRenderer Sprite = sprite;
        public readonly Color Start = start;
        public float T;
    }
}
