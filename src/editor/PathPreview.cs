using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Paths;
using HALVERY.HC.Fusewick;

namespace Fusewick.Editor;

/// <summary>
/// Where a walk along a path variant leaves things: the runner's powder (one piece every
/// spawn delay of walking) and the dresser's markers, worked out the way play lays them.
/// </summary>
public sealed class PathPreview
{
    /// <summary>The most powder pieces a level's walk may need.</summary>
    public const int PowderLimit = 256;
    private const int Cap = 1024;

    public float Length { get; private init; }
    public List<Vector3> Powder { get; } = new();
    public List<Vector3> Markers { get; } = new();

    public static PathPreview For(Spline spline, ActorController? runner, PathInstantiator? dresser)
    {
        var preview = new PathPreview { Length = spline.Length };
        if (preview.Length <= 0f) return preview;
        float speed = runner?.Speed ?? 0f;
        float delay = runner is null ? 0f : Read(runner, "_spawnDelay");
        if (speed > 0f && delay > 0f) Lay(spline, speed * delay, 0f, preview.Powder);
        float spacing = dresser is null ? 0f : Read(dresser, "_delta");
        float start = runner is null ? 0f : runner.StartTime * speed;
        if (spacing > 0f) Lay(spline, spacing, start, preview.Markers);
        return preview;
    }

    private static void Lay(Spline spline, float spacing, float from, List<Vector3> into)
    {
        float t = 0f;
        if (from > 0f) spline.AdvanceAlong(ref t, from);
        while (t < 1f && into.Count < Cap) into.Add(spline.AdvanceAlong(ref t, spacing));
    }

    private static float Read(object target, string field)
        => AuthoredFields.Find(target.GetType(), field)?.Field.GetValue(target) is float value ? value : 0f;
}
