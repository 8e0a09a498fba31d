using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Paths;

/// <summary>
/// A path of cubic Bezier pieces through authored points, in this object's space (moving or turning
/// the object moves the path). Positions along it are normalized: 0 at the first point, 1 at the
/// last (back at the first on a closed spline), each piece taking an equal share. Distances along
/// the path are in world units, measured with a table of arc lengths, so walkers and markers can
/// keep an even pace however unevenly the handles stretch the pieces.
/// </summary>
public sealed class Spline : Component
{
    /// <summary>Arc-length samples per piece; between them the length is integrated exactly enough.</summary>
    private const int SamplesPerSegment = 16;

    [Authored] private SplinePoint[] _points = [];
    [Authored] private bool _closed;

    private Vector3[] _controls = [];
    private float[] _lengths = [];
    private int _segments;
    private bool _curveDirty = true;
    private bool _tableDirty = true;
    private Matrix4x4 _measuredWith;

    public IReadOnlyList<SplinePoint> Points => _points;

    /// <summary>Whether the path runs on from its last point back to its first.</summary>
    public bool Closed
    {
        get => _closed;
        set
        {
            _closed = value;
            Refresh();
        }
    }

    public void SetPoints(params SplinePoint[] points)
    {
        _points = points;
        Refresh();
    }

    /// <summary>Call after changing the points in place.</summary>
    public void Refresh() => _curveDirty = true;

    /// <summary>Number of Bezier pieces: one fewer than the points, or as many on a closed spline.</summary>
    public int SegmentCount
    {
        get
        {
            EnsureCurve();
            return _segments;
        }
    }

    /// <summary>Length of the whole path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _lengths.Length == 0 ? 0f : _lengths[^1];
        }
    }

    /// <summary>World position at a normalized position (clamped to 0..1).</summary>
    public Vector3 GetPosition(float normalizedPosition)
    {
        EnsureCurve();
        if (_segments == 0)
            return _points.Length == 0 ? Transform.Position : Transform.TransformPoint(_points[0].Position);
        Locate(normalizedPosition, out int segment, out float u);
        int c = segment * 3;
        return Transform.TransformPoint(BezierMath.Position(_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3], u));
    }

    /// <summary>World direction of travel (towards the end) at a normalized position, of unit length.</summary>
    public Vector3 GetTangent(float normalizedPosition)
    {
        EnsureTable();
        if (_segments == 0) return Vector3.Zero;
        float t = Math.Clamp(normalizedPosition, 0f, 1f);
        var velocity = WorldVelocity(t);
        // Handles of zero length leave the curve without a direction exactly at a point; look just beside it.
        if (velocity.LengthSquared() < 1e-12f) velocity = WorldVelocity(t < 0.5f ? t + 1e-4f : t - 1e-4f);
        if (velocity.LengthSquared() < 1e-12f)
        {
            Locate(t, out int segment, out _);
            velocity = Transform.TransformVector(_controls[segment * 3 + 3] - _controls[segment * 3]);
        }
        return velocity.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(velocity);
    }

    /// <summary>Distance along the path, in world units, from the start to a normalized position.</summary>
    public float DistanceAt(float normalizedPosition)
    {
        EnsureTable();
        int samples = _lengths.Length - 1;
        if (samples <= 0) return 0f;
        float t = Math.Clamp(normalizedPosition, 0f, 1f);
        int k = Math.Min((int)(t * samples), samples - 1);
        return _lengths[k] + ArcLength((float)k / samples, t);
    }

    /// <summary>
    /// The normalized position lying a distance (world units, clamped to the path) from the start.
    /// accuracy is the number of refinement passes after the table look-up; 3 lands well within a
    /// thousandth of a unit on any path of a level's size.
    /// </summary>
    public float NormalizedPositionAt(float distance, int accuracy = 3)
    {
        EnsureTable();
        int samples = _lengths.Length - 1;
        float length = samples <= 0 ? 0f : _lengths[samples];
        if (!(distance > 0f)) return 0f;
        if (distance >= length) return 1f;
        int lo = 0, hi = samples - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_lengths[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        float t0 = (float)lo / samples, t1 = (float)(lo + 1) / samples;
        float span = _lengths[lo + 1] - _lengths[lo];
        float t = span > 0f ? t0 + (distance - _lengths[lo]) / span * (t1 - t0) : t0;
        for (int i = 0; i < accuracy; i++)
        {
            float speed = WorldVelocity(t).Length();
            if (speed < 1e-9f) break;
            float error = _lengths[lo] + ArcLength(t0, t) - distance;
            t = Math.Clamp(t - error / speed, t0, t1);
        }
        return t;
    }

    /// <summary>
    /// Moves a normalized position on by about distance world units along the path and returns the
    /// world position there. A positive distance always moves t on, so stepping loops end; once t
    /// reaches 1 it stays there and the end point is returned.
    /// </summary>
    public Vector3 AdvanceAlong(ref float t, float distance, int accuracy = 3)
    {
        if (t >= 1f) return GetPosition(1f);
        if (t < 0f) t = 0f;
        if (!(distance > 0f)) return GetPosition(t);
        float target = DistanceAt(t) + distance;
        if (target >= Length)
        {
            t = 1f;
            return GetPosition(1f);
        }
        float next = NormalizedPositionAt(target, accuracy);
        // A step finer than float resolution must still make progress.
        t = next > t ? next : MathF.Min(MathF.BitIncrement(t), 1f);
        return GetPosition(t);
    }

    private void Locate(float normalizedPosition, out int segment, out float u)
    {
        float x = Math.Clamp(normalizedPosition, 0f, 1f) * _segments;
        segment = Math.Min((int)x, _segments - 1);
        u = x - segment;
    }

    /// <summary>Derivative of the world position with respect to the normalized position.</summary>
    private Vector3 WorldVelocity(float t)
    {
        Locate(t, out int segment, out float u);
        int c = segment * 3;
        var local = BezierMath.Derivative(_controls[c], _controls[c + 1], _controls[c + 2], _controls[c + 3], u) * _segments;
        return Vector3.TransformNormal(local, _measuredWith);
    }

    /// <summary>World length of the path between two normalized positions inside one table interval.</summary>
    private float ArcLength(float a, float b)
    {
        float width = b - a;
        if (width <= 0f) return 0f;
        var nodes = BezierMath.QuadratureNodes;
        var weights = BezierMath.QuadratureWeights;
        float sum = 0f;
        for (int i = 0; i < nodes.Length; i++) sum += weights[i] * WorldVelocity(a + nodes[i] * width).Length();
        return sum * width;
    }

    private void EnsureCurve()
    {
        if (!_curveDirty) return;
        _curveDirty = false;
        _tableDirty = true;
        int n = _points.Length;
        _segments = _closed ? (n >= 2 ? n : 0) : Math.Max(n - 1, 0);
        int count = _segments == 0 ? 0 : _segments * 3 + 1;
        if (_controls.Length != count) _controls = new Vector3[count];
        for (int s = 0; s < _segments; s++)
        {
            int a = s, b = (s + 1) % n;
            Handles(a, out _, out var outHandle);
            Handles(b, out var inHandle, out _);
            _controls[s * 3] = _points[a].Position;
            _controls[s * 3 + 1] = outHandle;
            _controls[s * 3 + 2] = inHandle;
            _controls[s * 3 + 3] = _points[b].Position;
        }
    }

    /// <summary>Absolute handle positions of point i, in the spline's space.</summary>
    private void Handles(int i, out Vector3 inHandle, out Vector3 outHandle)
    {
        var point = _points[i];
        var p = point.Position;
        switch (point.Mode)
        {
            case SplineHandleMode.Free:
                inHandle = p + point.InHandle;
                outHandle = p + point.OutHandle;
                return;
            case SplineHandleMode.Mirrored:
                inHandle = p - point.OutHandle;
                outHandle = p + point.OutHandle;
                return;
        }
        int n = _points.Length;
        bool hasPrevious = _closed || i > 0, hasNext = _closed || i < n - 1;
        var previous = hasPrevious ? _points[(i - 1 + n) % n].Position : p;
        var next = hasNext ? _points[(i + 1) % n].Position : p;
        if (hasPrevious && hasNext)
        {
            // Along the line from neighbour to neighbour, a third of the way to each: round, no overshoot.
            var across = next - previous;
            var direction = across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.Zero;
            inHandle = p - direction * (Vector3.Distance(p, previous) / 3f);
            outHandle = p + direction * (Vector3.Distance(p, next) / 3f);
        }
        else
        {
            // An open end aims straight at its only neighbour.
            var toward = ((hasNext ? next : previous) - p) / 3f;
            var forward = hasNext ? toward : -toward;
            inHandle = p - forward;
            outHandle = p + forward;
        }
    }

    private void EnsureTable()
    {
        EnsureCurve();
        var linear = Transform.LocalToWorldMatrix;
        linear.Translation = Vector3.Zero;
        if (!_tableDirty && linear == _measuredWith) return;
        _tableDirty = false;
        _measuredWith = linear;
        int samples = _segments * SamplesPerSegment;
        int count = samples == 0 ? 0 : samples + 1;
        if (_lengths.Length != count) _lengths = new float[count];
        if (count == 0) return;
        _lengths[0] = 0f;
        for (int k = 1; k <= samples; k++)
            _lengths[k] = _lengths[k - 1] + ArcLength((float)(k - 1) / samples, (float)k / samples);
    }
}
