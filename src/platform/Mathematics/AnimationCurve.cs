using System.Collections.ObjectModel;

namespace Fusewick.Platform.Mathematics;

/// <summary>
/// Keys sorted by time, joined by cubic Hermite segments. Holds the first value before the
/// first key and the last value after the last key.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys;
    private readonly ReadOnlyCollection<Keyframe> _keysView;

    public AnimationCurve(params Keyframe[] keys)
        : this((IEnumerable<Keyframe>)keys)
    {
    }

    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);

        // Stable sort: keys sharing a time keep their given order, which is how a step is written.
        // The query library's sorter would be compiled for it while the first level loads.
        _keys = new List<Keyframe>(keys);
        Core.StableSort.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys), new ByTime());
        foreach (Keyframe key in _keys)
        {
            ThrowIfBadTime(key.Time);
        }

        _keysView = _keys.AsReadOnly();
    }

    private readonly struct ByTime : IComparer<Keyframe>
    {
        public int Compare(Keyframe a, Keyframe b) => a.Time.CompareTo(b.Time);
    }

    public IReadOnlyList<Keyframe> Keys => _keysView;

    /// <summary>Number of keys.</summary>
    public int Length => _keys.Count;

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float duration = timeEnd - timeStart;
        float slope = duration == 0f ? 0f : (valueEnd - valueStart) / duration;
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Inserts in time order, after any keys with the same time.</summary>
    /// <returns>The index of the new key.</returns>
    public int AddKey(Keyframe key)
    {
        ThrowIfBadTime(key.Time);
        int index = UpperBound(key.Time);
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public AnimationCurve Clone() => new(_keys);

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        Keyframe first = _keys[0];
        // Written as "not greater" so NaN lands here too instead of in the search.
        if (!(time > first.Time))
        {
            return first.Value;
        }

        Keyframe last = _keys[count - 1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // first.Time < time < last.Time, so 1 <= upper <= count - 1 and the segment has width.
        int upper = UpperBound(time);
        Keyframe left = _keys[upper - 1];
        Keyframe right = _keys[upper];
        return Hermite(left, right, time);
    }

    private static float Hermite(in Keyframe left, in Keyframe right, float time)
    {
        float outSlope = left.OutTangent;
        float inSlope = right.InTangent;

        // An infinite tangent means "hold, then jump".
        if (float.IsInfinity(outSlope) || float.IsInfinity(inSlope))
        {
            return left.Value;
        }

        float width = right.Time - left.Time;
        float s = (time - left.Time) / width;
        float s2 = s * s;
        float s3 = s2 * s;

        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;

        return (h00 * left.Value) + (h10 * width * outSlope) + (h01 * right.Value) + (h11 * width * inSlope);
    }

    private static void ThrowIfBadTime(float time)
    {
        if (!float.IsFinite(time))
        {
            throw new ArgumentException($"Key time must be finite, got {time}.", nameof(time));
        }
    }

    /// <summary>Index of the first key whose time is greater than <paramref name="time"/>.</summary>
    private int UpperBound(float time)
    {
        int low = 0;
        int high = _keys.Count;
        while (low < high)
        {
            int mid = low + ((high - low) >> 1);
            if (_keys[mid].Time <= time)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }
}
