using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;

namespace Fusewick.Platform.Tests.Physics;

public enum BodyKind
{
    /// <summary>A collider without a rigid body, placed by its transform.</summary>
    Fixed,
    Kinematic,
    Dynamic,
}

/// <summary>Small scenes built in code.</summary>
public static class PhysicsFixtures
{
    public static GameObject Box(string name, Vector3 position, Vector3? size = null, BodyKind kind = BodyKind.Fixed,
        int layer = 0, bool trigger = false, bool gravity = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        AddBody(go, kind, gravity);
        return go;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, BodyKind kind = BodyKind.Fixed,
        int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        AddBody(go, kind, gravity: true);
        return go;
    }

    public static GameObject Floor(float top = 0f)
        => Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    private static void AddBody(GameObject go, BodyKind kind, bool gravity)
    {
        if (kind == BodyKind.Fixed) return;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kind == BodyKind.Kinematic;
        body.UseGravity = gravity;
    }

    public static PhysicsWorld World(this Simulation.SimulationHost sim) => PhysicsWorld.Of(sim.Engine);
}
