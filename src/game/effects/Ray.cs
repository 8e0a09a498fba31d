using System.Numerics;

namespace HALVERY.HC.Fusewick;

/// <summary>A half-line: an origin and a unit direction (zero when it points nowhere).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
