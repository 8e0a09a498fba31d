using System.Numerics;

namespace HALVERY.HC.Fusewick;

/// <summary>Small geometry helpers.</summary>
public static class TrigUtils
{
    /// <summary>The ray from <paramref name="from"/> towards <paramref name="to"/>; two equal points give a zero direction rather than NaN.</summary>
    public static Ray MakeRay(Vector3 from, Vector3 to)
    {
        var offset = to - from;
        float length = offset.Length();
        return new Ray(from, length > 1e-6f ? offset / length : Vector3.Zero);
    }
}
