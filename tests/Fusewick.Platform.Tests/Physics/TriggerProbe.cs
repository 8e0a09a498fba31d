using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;

namespace Fusewick.Platform.Tests.Physics;

/// <summary>Writes down every trigger call its object gets, as "enter:Other" and "exit:Other".</summary>
public sealed class TriggerProbe : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Vector3> OtherPositions = new();
    public Action<TriggerProbe, Collider, bool>? Hook;

    protected override void OnTriggerEnter(Collider other) => Note(other, enter: true);
    protected override void OnTriggerExit(Collider other) => Note(other, enter: false);

    private void Note(Collider other, bool enter)
    {
        Events.Add($"{(enter ? "enter" : "exit")}:{other.Name}");
        OtherPositions.Add(other.Transform.Position);
        Hook?.Invoke(this, other, enter);
    }
}

/// <summary>Drives its rigid body towards a point at a steady speed with move-to-position, every physics step.</summary>
public sealed class Pusher : Behaviour
{
    public Vector3 Target;
    public float Speed = 1f;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        var position = Transform.Position;
        var toTarget = Target - position;
        float step = Speed * Time.FixedDeltaTime;
        body.MovePosition(toTarget.Length() <= step ? Target : position + Vector3.Normalize(toTarget) * step);
    }
}

/// <summary>Moves its object by its transform at a steady velocity every frame.</summary>
public sealed class Slider : Behaviour
{
    public Vector3 Velocity;

    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
