using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Tests.Support;

/// <summary>A component whose default colour no hex colour hits exactly.</summary>
public sealed class Tinted : Component
{
    [Authored("tint")] public Color Tint = new(1f, 0.23f, 0.18f, 0.55f);
}
