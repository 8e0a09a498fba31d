using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Paths;
using HALVERY.HC.Fusewick;

namespace Fusewick.Editor;

/// <summary>
/// What a walk along a path variant leaves behind, worked out as play lays it: the dresser's
/// head-start powder and markers, and the runner's powder, one piece each spawn delay of walking
/// from its head start on.
/// </summary>
public sealed class PathPreview
{
    /// <summary>The most powder pieces a walk may need: the runner's pool.</summary>
    public const int PowderLimit = ActorController.PoolSize;
    private const int Accuracy = 3;
    // A typo in a spacing must not hang the editor.
    private const int Cap = 2048;

    public float Length { get; private init; }
    public List<Vector3> Powder { get; } = new();
    public List<Vector3> HeadStart { get; } = new();
    public List<Vector3> Markers { get; } = new();

    public static PathPreview For(Spline spline, ActorController? runner, PathInstantiator? dresser)
    {
        var preview = new PathPreview { Length = spline.Length };
        if (preview.Length <= 0f) return preview;
        float startDistance = runner?.StartDistance ?? 0f;
        float spacing = runner is null ? 0f : (runner.Speed * Read(runner, "_spawnDelay"));
        if (spacing > 0f)
        {
            float t = spline.NormalizedPositionAt(startDistance, Accuracy);
            for (float walked = startDistance; walked < preview.Length && preview.Powder.Count < Cap; walked += spacing)
                preview.Powder.Add(spline.AdvanceAlong(ref t, spacing, Accuracy));
        }
        if (dresser is not null) Dress(spline, startDistance, Read(dresser, "_powderDelta"), Read(dresser, "_delta"), preview);
        return preview;
    }

    // The dresser's own walk: close powder over the head start, then markers to the end.
    private static void Dress(Spline spline, float startDistance, float powderDelta, float delta, PathPreview preview)
    {
        if (!(delta > 0f) || !(powderDelta > 0f)) return;
        float t = 0f;
        if (startDistance > 0f)
        {
            float covered = 0f;
            do
            {
                preview.HeadStart.Add(spline.AdvanceAlong(ref t, powderDelta, Accuracy));
                covered += powderDelta;
            } while (covered < startDistance && preview.HeadStart.Count < Cap);
            if (t >= 1f) return;
        }
        do preview.Markers.Add(spline.AdvanceAlong(ref t, delta, Accuracy));
        while (t < 1f && preview.Markers.Count < Cap);
    }

    private static float Read(object target, string field)
        => AuthoredFields.Find(target.GetType(), field)?.Field.GetValue(target) is float value ? value : 0f;
}
