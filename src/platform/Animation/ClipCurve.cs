using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Animation;

/// <summary>One animated value of a clip: the object it drives (a path below the animator's object) and the curve over time.</summary>
public sealed class ClipCurve
{
    /// <summary>Child path from the animator's object ("Body/LeftArm"); empty for the animator's object itself.</summary>
    [Authored("path")] public string Path = "";
    [Authored("property")] public ClipProperty Property;
    [Authored("curve")] public AnimationCurve Curve = new();

    public ClipCurve() { }

    public ClipCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }
}
