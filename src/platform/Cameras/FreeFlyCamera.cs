using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Input;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Cameras;

/// <summary>
/// Flies its object freely: hold the right mouse button and move the mouse to look, W/A/S/D to
/// move along the view, E/Q to climb and sink, Shift to go faster. Runs on unscaled time, so it
/// still flies while the game is paused or frozen.
/// </summary>
[RunsInEditMode]
public sealed class FreeFlyCamera : Behaviour
{
    public const float PitchLimit = 89f;

    [Authored("sensitivity")] private float _sensitivity = 0.2f;       // degrees per pixel of mouse travel
    [Authored("moveSpeed")] private float _moveSpeed = 8f;             // metres per second along the view
    [Authored("climbSpeed")] private float _climbSpeed = 4f;           // metres per second straight up or down
    [Authored("fastMultiplier")] private float _fastMultiplier = 3f;   // all speeds while Shift is held

    private float _yaw, _pitch;
    private bool _looking;

    public float Sensitivity { get => _sensitivity; set => _sensitivity = value; }
    public float MoveSpeed { get => _moveSpeed; set => _moveSpeed = value; }
    public float ClimbSpeed { get => _climbSpeed; set => _climbSpeed = value; }
    public float FastMultiplier { get => _fastMultiplier; set => _fastMultiplier = value; }

    /// <summary>Heading in degrees about world up (0 looks along -Z).</summary>
    public float Yaw => _yaw;
    /// <summary>Degrees above the horizon, within ±<see cref="PitchLimit"/>.</summary>
    public float Pitch => _pitch;

    protected internal override void Start() => TakeRotationFromTransform();

    protected internal override void Update() => Fly(Input, Time.UnscaledDeltaTime);

    /// <summary>Reads heading and pitch from the object as it stands (after it was placed by hand).</summary>
    public void TakeRotationFromTransform()
    {
        var forward = Transform.Forward;
        _yaw = MathF.Atan2(-forward.X, -forward.Z) * EulerAngles.Rad2Deg;
        _pitch = Math.Clamp(MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * EulerAngles.Rad2Deg, -PitchLimit, PitchLimit);
        _looking = false;
    }

    /// <summary>One step of flight for this input over dt seconds.</summary>
    public void Fly(InputState input, float dt)
    {
        // The first frame of a held button has no travel to turn by: the pointer may have jumped there.
        if (input.SecondaryHeld)
        {
            if (_looking)
            {
                var delta = input.PointerDelta;
                _yaw -= delta.X * _sensitivity;
                _pitch = Math.Clamp(_pitch - delta.Y * _sensitivity, -PitchLimit, PitchLimit);
                _yaw %= 360f;
            }
            _looking = true;
        }
        else
        {
            _looking = false;
        }
        var rotation = Quaternion.CreateFromYawPitchRoll(_yaw * EulerAngles.Deg2Rad, _pitch * EulerAngles.Deg2Rad, 0f);
        Transform.Rotation = rotation;

        float forward = Axis(input, Key.W, Key.S);
        float right = Axis(input, Key.D, Key.A);
        float up = Axis(input, Key.E, Key.Q);
        if (forward == 0f && right == 0f && up == 0f) return;
        float boost = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? _fastMultiplier : 1f;
        var along = Vector3.Transform(-Vector3.UnitZ, rotation) * forward + Vector3.Transform(Vector3.UnitX, rotation) * right;
        // Two keys at once move no faster than one.
        if (along.LengthSquared() > 1e-8f) along = Vector3.Normalize(along) * _moveSpeed;
        var move = (along + Vector3.UnitY * (up * _climbSpeed)) * (boost * dt);
        Transform.Position += move;
    }

    private static float Axis(InputState input, Key plus, Key minus)
        => (input.GetKey(plus) ? 1f : 0f) - (input.GetKey(minus) ? 1f : 0f);
}
