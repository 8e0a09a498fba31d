using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Paths;
using Fusewick.Platform.Physics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A careful player for watching the game play itself and for proving levels can be won: it
/// holds while no cone will see the runner over the next moments of walking and lets go
/// before one does (a runner standing still is never shot). It reads only what the scene shows:
/// the cones' reach, opening and sweep, the walls, and the path ahead. On the win screen it
/// takes the free reward; it stops the game after a set number of wins, a death or a long stall.
/// </summary>
public sealed class AutoplayPilot
{
    // Seconds of walking ahead that must be out of sight before the finger goes down.
    private const float Horizon = 0.7f;
    private const float SampleStep = 0.05f;
    private const float AngleMargin = 7f;
    private const float ReachMargin = 0.6f;
    private const float WinScreenWait = 2.6f;


    private readonly List<EnemyController> _found = new(8);
    private Watch[] _watches = [];
    private int _watchCount;
    private GameManager? _game;
    private Engine? _engine;
    private float _winShownFor;
    private float _stalledFor;
    private float _levelTime;
    private float _lastProgress;
    private bool _collected;

    /// <summary>Wins to play before quitting; 0 plays on for ever.</summary>
    public int LevelsToPlay { get; set; }

    /// <summary>Walks on regardless of the cones (to check what happens when the runner is seen).</summary>
    public bool Blind { get; set; }

    /// <summary>Game seconds the runner may stand still while the game is active before the pilot gives up.</summary>
    public float StallLimit { get; set; } = 40f;

    /// <summary>Game seconds one level may take, from opening to the win screen, before the pilot gives up.</summary>
    public float LevelTimeLimit { get; set; } = 240f;

    /// <summary>Whether the finger is down this frame.</summary>
    public bool WantsHold { get; private set; }

    /// <summary>Where the finger touches, in pixels: the middle of the play field, clear of the corner buttons.</summary>
    public System.Numerics.Vector2 FingerPosition { get; private set; }

    public int LevelsWon { get; private set; }
    public bool Died { get; private set; }
    public bool Stalled { get; private set; }
    public bool Done { get; private set; }

    /// <summary>0 when it played every level asked for, 1 after a death, 2 after a stall, 3 when stopped early.</summary>
    public int ExitCode => Died ? 1 : Stalled ? 2 : LevelsToPlay > 0 && LevelsWon < LevelsToPlay ? 3 : 0;

    /// <summary>The engine to read; without it the most recent engine is read.</summary>
    public void Attach(Engine engine) => _engine = engine;

    /// <summary>Looks at the scene and decides the finger for the coming frame.</summary>
    public void Think()
    {
        WantsHold = false;
        var engine = _engine ?? Engine.Current;
        if (engine is null || Done) return;
        var game = GameManager.Instance;
        if (game is null || game.IsDestroyed) return;
        if (!ReferenceEquals(game, _game)) Reset(engine, game);
        FingerPosition = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.6f);
        float dt = engine.Time.UnscaledDeltaTime;
        _levelTime += dt;
        if (_levelTime > LevelTimeLimit)
        {
            engine.Log.Info($"[AutoplayPilot] Level {game.CurLevel} took longer than {LevelTimeLimit:0} s;");
            Stalled = true;
            Finish(engine);
            return;
        }

        var ui = UIContainer.Instance;
        if (ui?.ContinueCanvas is { IsShown: true } || ui?.LooseCanvas is { IsShown: true })
        {
            if (!Died) engine.Log.Info($"[AutoplayPilot] The runner was seen on level {game.CurLevel};");
            Died = true;
            Finish(engine);
            return;
        }
        if (ui?.WinCanvas is { IsShown: true } win)
        {
            _winShownFor += dt;
            if (_winShownFor >= WinScreenWait && !_collected)
            {
                _collected = true;
                LevelsWon++;
                engine.Log.Info($"[AutoplayPilot] Level {game.CurLevel} won;");
                win.CollectFreeMoneyAndLoadNext();
                if (LevelsToPlay > 0 && LevelsWon >= LevelsToPlay) Finish(engine);
            }
            return;
        }

        var runner = ActorController.Instance;
        if (!game.IsGameActive)
        {
            // Before the first touch the runner cannot move, so pressing is always safe.
            WantsHold = runner is not null && runner.GameObject.ActiveInHierarchy && !runner.IsMoving && _lastProgress == 0f;
            return;
        }
        if (runner is null || !runner.GameObject.ActiveInHierarchy) return;
        var walker = runner.GetComponent<SplineWalker>();
        if (walker?.Spline is not { } spline) return;

        WantsHold = Blind || PathAheadIsClear(engine, spline, walker.NormalizedPosition, runner.Speed);
        float progress = walker.NormalizedPosition;
        if (progress > _lastProgress + 1e-5f) _stalledFor = 0f;
        else _stalledFor += dt;
        _lastProgress = progress;
        if (_stalledFor > StallLimit)
        {
            engine.Log.Info($"[AutoplayPilot] Stuck on level {game.CurLevel} at {progress:0.00} of the path;");
            Stalled = true;
            Finish(engine);
        }
    }

    private void Finish(Engine engine)
    {
        WantsHold = false;
        Done = true;
        if (LevelsToPlay > 0 || Died || Stalled) engine.Quit();
    }

    private void Reset(Engine engine, GameManager game)
    {
        _game = game;
        _winShownFor = 0f;
        _stalledFor = 0f;
        _levelTime = 0f;
        _lastProgress = 0f;
        _collected = false;
        _found.Clear();
        engine.FindObjectsByType(_found);
        if (_watches.Length < _found.Count) _watches = new Watch[_found.Count];
        _watchCount = 0;
        foreach (var guard in _found)
        {
            var cone = guard.Fov?.GetComponent<FieldOfView>();
            if (cone is null) continue;
            _watches[_watchCount++] = new Watch(guard, cone,
                guard.RotationCurve,
                guard.MaxAngle,
                guard.SweepDuration);
        }
        _found.Clear();
    }

    private bool PathAheadIsClear(Engine engine, Spline spline, float t, float speed)
    {
        var physics = PhysicsWorld.Of(engine);
        float start = spline.DistanceAt(t);
        for (int i = 0; i < _watchCount; i++)
        {
            var w = _watches[i];
            if (w.Guard.IsDestroyed || !w.Guard.IsRotating || !w.Cone.GameObject.ActiveInHierarchy) continue;
            float phase = w.Guard.Phase;
            float sweepNow = w.Curve is null ? 0f : w.Curve.Evaluate(phase) * w.MaxAngle;
            float baseHeading = w.Cone.Heading - sweepNow;
            var origin = w.Cone.Transform.Position;
            float reach = w.Cone.viewRadius + ReachMargin;
            float half = w.Cone.viewAngle / 2f + AngleMargin;
            for (float s = 0f; s <= Horizon + 1e-4f; s += SampleStep)
            {
                var at = spline.GetPosition(spline.NormalizedPositionAt(start + speed * (s + SampleStep)));
                var to = at - origin;
                to.Y = 0f;
                float dist = to.Length();
                if (dist > reach) continue;
                float p = phase + s / w.Duration;
                p -= MathF.Floor(p);
                float heading = baseHeading + (w.Curve is null ? 0f : w.Curve.Evaluate(p) * w.MaxAngle);
                float toHeading = MathF.Atan2(-to.X, -to.Z) * (180f / MathF.PI);
                float off = MathF.Abs(DeltaAngle(heading, toHeading));
                if (dist > 0.35f && off > half) continue;
                var ray = at - origin;
                float len = ray.Length();
                if (len > 1e-4f && physics.Raycast(origin, ray / len, len, w.Cone.obstacleMask)) continue;
                return false;
            }
        }
        return true;
    }

    private static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private readonly record struct Watch(EnemyController Guard, FieldOfView Cone, AnimationCurve? Curve, float MaxAngle, float Duration);
}
