/*
 * Stores keyed poses and works out the pose between them. Sample finds the two keys around a time,
 * turns the time into a fraction from 0 to 1, eases it if the track is smooth, and blends.
 * CutscenePlayer calls it from StartTime on and applies only what MovesPosition and MovesRotation
 * allow.
 */
using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cutscenes;

/// <summary>Moves a bound object through keyed poses; from the first key on, holding the last.</summary>
public sealed class TransformTrack
{
    [Authored("target")] public string Target = "";
    [Authored("space")] public TrackSpace Space = TrackSpace.Local;
    [Authored("interpolation")] public KeyInterpolation Interpolation = KeyInterpolation.Smooth;
    [Authored("keys")] public List<TransformKey> Keys = new();

    /// <summary>
    /// The first key decides for the whole track; Validate holds later keys to it.
    /// </summary>
    public bool MovesPosition => Keys.Count > 0 && Keys[0].Position.HasValue;
    public bool MovesRotation => Keys.Count > 0 && Keys[0].Rotation.HasValue;
    public float StartTime => Keys.Count > 0 ? Keys[0].Time : 0f;

    /// <summary>The pose at a time (keys sorted by time, at least one).</summary>
    public void Sample(float time, out Vector3 position, out Quaternion rotation)
    {
        var keys = Keys;
        int last = keys.Count - 1;
        // Ends as the index of the first key later than the time: keys at 0, 2 and 5 s sampled at
        // 2 s give 2.
        int right = 0;
        while (right <= last && keys[right].Time <= time) right++;
        if (right == 0 || right > last)
        {
            var key = keys[right == 0 ? 0 : last];
            position = key.Position ?? Vector3.Zero;
            rotation = key.Rotation ?? Quaternion.Identity;
            return;
        }
        var a = keys[right - 1];
        var b = keys[right];
        float width = b.Time - a.Time;
        // Keys at 2 and 6 s sampled at 3 s give 0.25.
        float t = width > 0f ? (time - a.Time) / width : 1f;
        var pa = a.Position ?? Vector3.Zero;
        var pb = b.Position ?? Vector3.Zero;
        if (Interpolation == KeyInterpolation.Smooth)
        {
            // Ease only where the path starts and stops; between keys it keeps moving.
            if (right - 1 == 0) t = EaseIn(t, right == last);
            else if (right == last) t = EaseOut(t);
            // A missing neighbour is mirrored: from 0 to 10, the point before is -10.
            var before = right >= 2 ? keys[right - 2].Position ?? pa : pa - (pb - pa);
            var after = right + 1 <= last ? keys[right + 1].Position ?? pb : pb + (pb - pa);
            position = CatmullRom(before, pa, pb, after, t);
        }
        else
        {
            position = Vector3.Lerp(pa, pb, t);
        }
        // Rotation shares the eased fraction but follows no curve through neighbouring keys.
        rotation = Quaternion.Slerp(a.Rotation ?? Quaternion.Identity, b.Rotation ?? Quaternion.Identity, t);
    }

    /// <summary>
    /// Starts at slope 0 and ends at slope 1, matching the uneased middle segments; 0.5 gives
    /// 0.375. A lone segment eases at both ends.
    /// </summary>
    private static float EaseIn(float t, bool alsoOut) => alsoOut ? t * t * (3f - 2f * t) : t * t * (2f - t);
    private static float EaseOut(float t) => t * (1f + t - t * t);

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
