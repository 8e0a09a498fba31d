using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>A stretch of the cut-scene seen through one virtual camera: its object is active from start to end.</summary>
public sealed class CameraShot
{
    /// <summary>Name of the binding on the player; the bound object carries the virtual camera.</summary>
    [Authored("camera")] public string Camera = "";
    [Authored("start")] public float Start;
    [Authored("end")] public float End;
}
