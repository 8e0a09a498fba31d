using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Paths;

/// <summary>
/// Carries its object along a spline at an even speed in world units per second, however the
/// spline's pieces are stretched. It steps itself every frame while <see cref="AutoStep"/> is on;
/// otherwise its owner calls <see cref="Step"/>. Setting <see cref="NormalizedPosition"/> does not
/// move the object until the next step.
/// </summary>
public sealed class SplineWalker : Behaviour
{
    [Authored] private Spline? _spline;
    /// <summary>World units per second; a negative speed walks against the direction setting.</summary>
    [Authored] public float speed = 5f;
    [Authored] private float _normalizedPosition;
    [Authored] private bool _autoStep = true;
    [Authored] private bool _movingForward = true;
    [Authored] private SplineTravelMode _travelMode = SplineTravelMode.Once;
    [Authored] private bool _faceTravelDirection;
    [Authored] private float _turnRate;

    public Spline? Spline { get => _spline; set => _spline = value; }

    /// <summary>Where the walker is: 0 at the spline's start, 1 at its end.</summary>
    public float NormalizedPosition
    {
        get => _normalizedPosition;
        set => _normalizedPosition = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the walker steps itself by the frame time every frame.</summary>
    public bool AutoStep { get => _autoStep; set => _autoStep = value; }

    /// <summary>The direction setting: towards the end (true) or the start.</summary>
    public bool MovingForward { get => _movingForward; set => _movingForward = value; }

    /// <summary>True when speed and direction together take the walker towards the spline's end.</summary>
    public bool TravelsForward => speed >= 0f == _movingForward;

    public SplineTravelMode TravelMode { get => _travelMode; set => _travelMode = value; }

    /// <summary>Whether the object turns to look along its direction of travel, with world up as up.</summary>
    public bool FaceTravelDirection { get => _faceTravelDirection; set => _faceTravelDirection = value; }

    /// <summary>How quickly it turns to face the way it goes (per second); 0 turns at once.</summary>
    public float TurnRate { get => _turnRate; set => _turnRate = value; }

    /// <summary>
    /// Walks speed × deltaTime along the spline in the direction of travel and puts the object
    /// there. In the once mode it stops exactly on the end it walks to.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (_spline is null || _spline.IsDestroyed) return;
        float t = Math.Clamp(_normalizedPosition, 0f, 1f);
        float move = speed * deltaTime * (_movingForward ? 1f : -1f);
        float length = _spline.Length;
        if (move != 0f)
        {
            if (length <= 0f) t = move > 0f ? 1f : 0f;
            else t = Walk(t, move, length);
        }
        _normalizedPosition = t;
        Transform.Position = _spline.GetPosition(t);
        if (_faceTravelDirection) Face(t, deltaTime);
    }

    private float Walk(float t, float move, float length)
    {
        float distance = _spline!.DistanceAt(t) + move;
        switch (_travelMode)
        {
            case SplineTravelMode.Loop:
                distance %= length;
                if (distance < 0f) distance += length;
                break;
            case SplineTravelMode.PingPong:
                if (distance > length || distance < 0f)
                {
                    // Fold the walk back into the path, turning round once per end passed.
                    float period = 2f * length;
                    float folded = distance % period;
                    if (folded < 0f) folded += period;
                    long turns = distance > length ? (long)MathF.Floor(distance / length) : (long)MathF.Floor(-distance / length) + 1;
                    if ((turns & 1) == 1) _movingForward = !_movingForward;
                    distance = folded <= length ? folded : period - folded;
                }
                break;
            default:
                if (distance >= length) return 1f;
                if (distance <= 0f) return 0f;
                break;
        }
        return _spline.NormalizedPositionAt(distance);
    }

    private void Face(float t, float deltaTime)
    {
        var direction = _spline!.GetTangent(t);
        if (!TravelsForward) direction = -direction;
        if (direction.LengthSquared() < 1e-12f) return;
        var target = Transform.LookRotation(direction, Vector3.UnitY);
        Transform.Rotation = _turnRate > 0f
            ? Quaternion.Slerp(Transform.Rotation, target, 1f - MathF.Exp(-_turnRate * deltaTime))
            : target;
    }

    protected internal override void Update()
    {
        if (_autoStep) Step(Time.DeltaTime);
    }
}
