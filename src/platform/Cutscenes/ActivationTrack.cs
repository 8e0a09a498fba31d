using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>Keeps a bound object active during its time ranges and inactive outside them while the cut-scene plays.</summary>
public sealed class ActivationTrack
{
    /// <summary>Name of the binding on the player.</summary>
    [Authored("target")] public string Target = "";
    /// <summary>Each range is [start, end] in seconds.</summary>
    [Authored("ranges")] public List<Vector2> Ranges = new();
    [Authored("after")] public PostPlayback After = PostPlayback.LeaveAsIs;

    public bool Covers(float time)
    {
        for (int i = 0; i < Ranges.Count; i++)
            if (time >= Ranges[i].X && time < Ranges[i].Y) return true;
        return false;
    }
}
