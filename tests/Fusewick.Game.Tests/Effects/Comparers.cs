using System.Numerics;

namespace Fusewick.Game.Tests.Effects;

/// <summary>Vectors equal to within a tolerance.</summary>
internal sealed class VectorComparer(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>Rotations equal to within a tolerance, whichever sign they carry.</summary>
internal sealed class QuaternionComparer(float tolerance = 1e-4f) : IEqualityComparer<Quaternion>
{
    public bool Equals(Quaternion a, Quaternion b) => 1f - MathF.Abs(Quaternion.Dot(a, b)) <= tolerance;
    public int GetHashCode(Quaternion q) => 0;
}
