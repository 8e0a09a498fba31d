using System.Numerics;
using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>Spins its object about its own up axis at 50 degrees per second of game time.</summary>
public sealed class ObjRotation : Behaviour
{
    public const float DegreesPerSecond = 50f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
