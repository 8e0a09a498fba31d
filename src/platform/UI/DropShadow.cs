using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.UI;

/// <summary>A soft shadow under an image or a label, in reference units.</summary>
public sealed class DropShadow
{
    [Authored("color")] public Color Color = new(0f, 0f, 0f, 0.35f);
    [Authored("offset")] public Vector2 Offset = new(0f, 10f);
    /// <summary>Width of the soft edge; images only (text shadows are sharp).</summary>
    [Authored("blur")] public float Blur = 24f;
    /// <summary>Grows the shadow's box on every side before blurring.</summary>
    [Authored("spread")] public float Spread;
}
