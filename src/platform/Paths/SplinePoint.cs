using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Paths;

/// <summary>
/// One point a spline passes through, in the spline object's space. Handles are offsets from the
/// point: the curve leaves along the out handle and arrives along the in handle.
/// </summary>
public sealed class SplinePoint
{
    [Authored("position")] public Vector3 Position;
    [Authored("inHandle")] public Vector3 InHandle;
    [Authored("outHandle")] public Vector3 OutHandle;
    [Authored("mode")] public SplineHandleMode Mode = SplineHandleMode.Auto;

    public SplinePoint()
    {
    }

    /// <summary>A point with automatic handles.</summary>
    public SplinePoint(Vector3 position) => Position = position;

    /// <summary>A point with its own handles.</summary>
    public SplinePoint(Vector3 position, Vector3 inHandle, Vector3 outHandle)
    {
        Position = position;
        InHandle = inHandle;
        OutHandle = outHandle;
        Mode = SplineHandleMode.Free;
    }
}
