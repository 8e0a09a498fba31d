using Fusewick.Platform.Core;

namespace Fusewick.Platform.Animation;

/// <summary>
/// Clips mixed by one float parameter: at a threshold its clip plays alone, between two
/// thresholds the neighbours are weighted linearly (idle at Speed 0, walk at Speed 1).
/// The clips keep a common normalized time so their cycles stay in step.
/// </summary>
public sealed class AnimatorBlend
{
    [Authored("parameter")] public string Parameter = "";
    [Authored("motions")] public List<BlendMotion> Motions = new();
}
