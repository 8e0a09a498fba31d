using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Input;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Test steering for a rigid body seen from a camera straight above: the keyboard axes move it
/// across the ground at a fixed speed, and it keeps facing the ground point under the pointer.
/// </summary>
public sealed class Controller : Behaviour
{
    [Authored] public float moveSpeed = 6f;

    private Rigidbody? rigidbody;
    private Camera? viewCamera;
    private Vector3 velocity;

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        viewCamera = Camera.FindMain(Engine);
        if (rigidbody is null) LogError($"{Name} has no rigid body to move;");
        if (viewCamera is null) LogError($"There is no main camera to aim {Name} with;");
    }

    protected override void Update()
    {
        if (viewCamera is { IsDestroyed: false })
        {
            var aim = ScreenRays.WorldPoint(viewCamera, Engine.Screen, Input.PointerPosition, viewCamera.Transform.Position.Y);
            // Lifted to the object's own height, so it turns about the vertical only.
            var facing = aim + new Vector3(0f, Transform.Position.Y, 0f) - Transform.Position;
            // Left alone when it already faces there: a turned body wakes everything leaning on it.
            if (facing.LengthSquared() > 1e-12f && Transform.LookRotation(facing, Vector3.UnitY) is var look
                && MathF.Abs(Quaternion.Dot(look, Transform.Rotation)) < 1f - 1e-7f)
                Transform.Rotation = look;
        }

        float h = Input.GetAxisRaw(InputState.HorizontalAxis);
        float v = Input.GetAxisRaw(InputState.VerticalAxis);
        // "Vertical" pushes along the world's forward, which is -Z in this engine.
        var wish = new Vector3(h, 0f, -v);
        velocity = wish.LengthSquared() > 1e-10f ? Vector3.Normalize(wish) * moveSpeed : Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        rigidbody?.MovePosition(Transform.Position + velocity * Time.DeltaTime);
    }
}
