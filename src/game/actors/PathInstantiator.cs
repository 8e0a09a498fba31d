using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Paths;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Dresses the level's path before play: closely spaced powder over the runner's head start,
/// then markers at a wider spacing to the end of the path, all under this object.
/// </summary>
public sealed class PathInstantiator : Behaviour
{
    private const int Accuracy = 3;

    // A tiny spacing or a huge head start (a typo in the level file) would fill the level with
    // pieces or never end; no path of the game needs anywhere near this many.
    private const int MaxPoints = 512;

    [Authored] private GameObject? _pointTemplate;
    [Authored] private float _delta = 5f;
    [Authored] private GameObject? _powderTemplate;
    [Authored] private float _powderDelta = 0.5f;
    [Authored] private ChangingObjectContainer? _splines;
    /// <summary>What the last generation placed, powder first, then markers.</summary>
    [Authored] private List<GameObject> _points = new();

    private Spline? _spline;
    private bool _warnedFull;

    internal IReadOnlyList<GameObject> Points => _points;

    protected override void Start()
    {
        ClearPath();
        _spline = _splines?.GetObject()?.GetComponent<Spline>();
        GeneratePath();
    }

    /// <summary>Removes everything under this object, what the scene put there included.</summary>
    public void ClearPath()
    {
        _points.Clear();
        // Collected first: destroying at once while walking the children would skip some.
        var children = new List<GameObject>(Transform.ChildCount);
        for (int i = 0; i < Transform.ChildCount; i++) children.Add(Transform.GetChild(i).GameObject);
        foreach (var child in children) Engine.DestroyImmediate(child);
    }

    /// <summary>Lays the head-start powder and the markers along the path.</summary>
    public void GeneratePath()
    {
        if (_spline is null || _spline.IsDestroyed)
        {
            LogError($"{Name} has no path to dress;");
            return;
        }
        // A spacing of 0 (or less) would never reach the end of the path.
        if (!(_delta > 0f) || !(_powderDelta > 0f))
        {
            LogError($"{Name}'s spacings must be positive (_delta {_delta}, _powderDelta {_powderDelta});");
            return;
        }
        var runner = ActorController.Instance;
        float startDistance = runner is not null ? runner.StartTime * runner.Speed : 0f;
        float t = 0f;
        if (startDistance > 0f)
        {
            if (_powderTemplate is null)
            {
                LogError($"{Name} has no powder template;");
                return;
            }
            float covered = 0f;
            do
            {
                var position = _spline.AdvanceAlong(ref t, _powderDelta, Accuracy);
                _points.Add(CreatePoint(position, _powderTemplate));
                covered += _powderDelta;
            } while (covered < startDistance && !TooMany());
            if (t >= 1f || TooMany()) return;
        }
        if (_pointTemplate is null)
        {
            LogError($"{Name} has no marker template;");
            return;
        }
        do
        {
            var position = _spline.AdvanceAlong(ref t, _delta, Accuracy);
            _points.Add(CreatePoint(position, _pointTemplate));
        } while (t < 1f && !TooMany());
    }

    private bool TooMany()
    {
        if (_points.Count < MaxPoints) return false;
        if (_warnedFull) return true;
        _warnedFull = true;
        LogError($"{Name} stopped at {MaxPoints} pieces; check the spacings (_delta {_delta}, _powderDelta {_powderDelta}) and the runner's head start;");
        return true;
    }

    private GameObject CreatePoint(Vector3 position, GameObject template)
    {
        float yaw = Random.Range(0f, 360f) * (MathF.PI / 180f);
        var clone = Instantiate(template, position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), Transform);
        clone.IsStatic = true;
        return clone;
    }
}
