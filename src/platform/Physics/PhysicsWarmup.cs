using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Runs the physics library once through what a level's load and its first frame ask of it (a
/// world, bodies of every shape the colliders make, a ragdoll's joints, a ray, a query, a step, the
/// tear-down) in a world of its own, so that the compiler has been over that code before the
/// first load needs it.
/// </summary>
internal static class PhysicsWarmup
{
    public static void Run()
    {
        var world = new World { SubstepCount = 2 };
        try
        {
            var ground = world.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.AddShape(new BoxShape(new JVector(8f, 0.5f, 8f)), MassInertiaUpdateMode.Preserve);

            var ball = world.CreateRigidBody();
            ball.AddShape(new TransformedShape(new SphereShape(0.3f), new JVector(0f, 0.1f, 0f), JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            ball.Position = new JVector(0f, 1f, 0f);
            ball.SetMassInertia(1f);

            var limb = world.CreateRigidBody();
            limb.AddShape(new CapsuleShape(0.1f, 0.4f), MassInertiaUpdateMode.Preserve);
            limb.Position = new JVector(0f, 1.5f, 0f);
            limb.SetMassInertia(1f);

            var hull = world.CreateRigidBody();
            hull.MotionType = MotionType.Kinematic;
            hull.AddShape(new PointCloudShape([new JVector(0f, 0f, 0f), new JVector(1f, 0f, 0f), new JVector(0f, 1f, 0f), new JVector(0f, 0f, 1f)]), MassInertiaUpdateMode.Preserve);
            hull.Position = new JVector(3f, 1f, 0f);

            var socket = world.CreateConstraint<BallSocket>(ball, limb);
            socket.Initialize(new JVector(0f, 1.25f, 0f));
            var cone = world.CreateConstraint<ConeLimit>(ball, limb);
            cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0, 45));
            var twist = world.CreateConstraint<TwistAngle>(ball, limb);
            twist.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30, 30));

            world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, 10f, null, null, out _, out _, out _);
            var hits = new List<IDynamicTreeProxy>();
            var box = new JBoundingBox(new JVector(-1f), new JVector(1f, 2f, 1f));
            world.DynamicTree.Query(hits, in box);
            var sphere = SupportPrimitives.CreateSphere(0.5f);
            var identity = JQuaternion.Identity;
            var centre = JVector.Zero;
            foreach (var proxy in hits)
                if (proxy is RigidBodyShape shape && shape.RigidBody is { } body)
                    NarrowPhase.Overlap(in sphere, in shape, in identity, body.Orientation, in centre, body.Position);

            // Last: a load never steps, but the first frame of play does.
            world.Step(1f / 50f, multiThread: false);

            world.Remove(twist);
            world.Remove(limb);
            ball.RemoveShape(ball.Shapes[0], MassInertiaUpdateMode.Preserve);
            world.Remove(ball);
        }
        finally
        {
            world.Dispose();
        }
    }
}
