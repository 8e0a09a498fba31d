using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>A pose at a time; a track moves what all its keys give (position, rotation or both).</summary>
public sealed class TransformKey
{
    [Authored("time")] public float Time;
    [Authored("position")] public Vector3? Position;
    /// <summary>Written as Euler degrees, like scene rotations.</summary>
    [Authored("rotation")] public Quaternion? Rotation;
}
