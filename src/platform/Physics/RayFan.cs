using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Many level rays from one point, all of one length: a vision cone's fan. <see cref="Gather"/>
/// finds once the colliders within reach that lie across the origin's height, each with the span of
/// headings it covers as seen from the origin; <see cref="Cast"/> then tests a ray only against the
/// colliders whose span holds its heading, instead of walking the whole physics tree per ray. A
/// cast strikes exactly what <see cref="PhysicsWorld.Raycast(Vector3, Vector3, float, int, out RaycastHit)"/>
/// would strike in the same world.
/// </summary>
/// <remarks>
/// Headings are degrees about the world up axis: 0 looks along -Z and a positive heading turns
/// towards -X. Nothing may move between the gather and the casts.
/// </remarks>
public sealed class RayFan
{
    // The box is widened a little more, so that rounding in a ray's direction can never push a ray
    // that crosses it out of its span.
    private const float BoxMargin = 1e-3f;
    private const float SpanMarginDegrees = 0.01f;
    private const float FullTurn = 360f;

    private IRayCastable[] _shapes;
    private TreeBox[] _boxes;
    private Collider[] _colliders;
    private float[] _from;
    private float[] _width;
    private int _count;
    private Vector3 _origin;
    private float _reach;
    private float _wedgeFrom;
    private float _wedgeWidth = FullTurn;
    private PhysicsWorld? _world;
    private int _layerMask;
    // The fan's own stack for walking the physics tree, so fans on several threads can gather at once.
    private int[] _walk = new int[64];

    /// <summary>A fan with room for this many colliders within reach before it has to grow.</summary>
    public RayFan(int capacity = 32)
    {
        capacity = Math.Max(1, capacity);
        _shapes = new IRayCastable[capacity];
        _boxes = new TreeBox[capacity];
        _colliders = new Collider[capacity];
        _from = new float[capacity];
        _width = new float[capacity];
    }

    /// <summary>Colliders found by the last gather.</summary>
    public int CandidateCount => _count;

    public Vector3 Origin => _origin;

    public float Reach => _reach;

    /// <summary>The collider at an index of the last gather.</summary>
    public Collider Candidate(int index) => _colliders[index];

    /// <summary>
    /// Finds the colliders on the mask's layers that rays of this length from origin could strike:
    /// rays of any heading, or only those from <paramref name="fromHeading"/> turning on through
    /// <paramref name="sweepDegrees"/> (a cone's opening, edges included), which leaves out what lies
    /// behind.
    /// </summary>
    public void Gather(PhysicsWorld world, Vector3 origin, float reach, int layerMask, float fromHeading = 0f, float sweepDegrees = FullTurn)
    {
        Aim(world, origin, reach, layerMask, fromHeading, sweepDegrees);
        Collect();
    }

    /// <summary>
    /// The first half of <see cref="Gather"/>, on the thread that owns the world: where the fan
    /// stands and what it looks for, with the world brought up to date for it if it copies in moves.
    /// </summary>
    public void Aim(PhysicsWorld world, Vector3 origin, float reach, int layerMask, float fromHeading = 0f, float sweepDegrees = FullTurn)
    {
        _wedgeFrom = float.IsFinite(fromHeading) ? fromHeading : 0f;
        _wedgeWidth = sweepDegrees >= 0f && sweepDegrees < FullTurn ? sweepDegrees : FullTurn;
        _origin = origin;
        _reach = reach;
        _world = world;
        _layerMask = layerMask;
        if (reach > 0 && world.AutoSyncTransforms) world.SyncTransforms(layerMask);
    }

    /// <summary>
    /// The second half of <see cref="Gather"/>: finds the colliders. Reads the world and writes only
    /// the fan, so fans aimed one after another may collect on several threads at once, as long as
    /// nothing changes the world meanwhile.
    /// </summary>
    public void Collect()
    {
        Array.Clear(_colliders, 0, _count);
        Array.Clear(_shapes, 0, _count);
        Array.Clear(_boxes, 0, _count);
        _count = 0;
        if (!(_reach > 0) || _world is null) return;
        _world.CollectFan(this, _layerMask);
    }

    /// <summary>The walking stack, twice as deep as before when a walk outgrows it.</summary>
    internal int[] WalkStack(bool grow = false)
    {
        if (grow) Array.Resize(ref _walk, _walk.Length * 2);
        return _walk;
    }

    /// <summary>
    /// Offered each collider whose box in the tree touches the fan's square; keeps those that can be
    /// struck. The box is the tree's own (the shape's widened by its motion and a margin), since the
    /// tree tests a shape only for rays that cross that box.
    /// </summary>
    internal void Offer(Collider collider, IRayCastable shape, in TreeBox box)
    {
        float minX = box.Min.X - BoxMargin, maxX = box.Max.X + BoxMargin;
        float minZ = box.Min.Z - BoxMargin, maxZ = box.Max.Z + BoxMargin;
        // Every ray is level, so a collider wholly above or below the origin is never struck.
        if (_origin.Y < box.Min.Y - BoxMargin || _origin.Y > box.Max.Y + BoxMargin) return;
        float ox = _origin.X, oz = _origin.Z;
        float nearX = Math.Clamp(ox, minX, maxX) - ox, nearZ = Math.Clamp(oz, minZ, maxZ) - oz;
        if (nearX * nearX + nearZ * nearZ > _reach * _reach) return;

        float from, width;
        if (ox >= minX && ox <= maxX && oz >= minZ && oz <= maxZ)
        {
            from = 0f;
            width = FullTurn;
        }
        else
        {
            // Seen from outside, a box covers less than half a turn around its centre's heading,
            // so its corners' headings relative to that one need no unwrapping.
            float centre = Heading((minX + maxX) * 0.5f - ox, (minZ + maxZ) * 0.5f - oz);
            float lo = float.MaxValue, hi = float.MinValue;
            Corner(minX - ox, minZ - oz, centre, ref lo, ref hi);
            Corner(maxX - ox, minZ - oz, centre, ref lo, ref hi);
            Corner(minX - ox, maxZ - oz, centre, ref lo, ref hi);
            Corner(maxX - ox, maxZ - oz, centre, ref lo, ref hi);
            from = centre + lo - SpanMarginDegrees;
            width = hi - lo + 2f * SpanMarginDegrees;
        }

        // Kept relative to the wedge's first heading, so a cast works out its own turn once rather
        // than once per collider.
        float start = Turn(from - _wedgeFrom);
        if (_wedgeWidth < FullTurn && width < FullTurn && start > _wedgeWidth && start + width < FullTurn) return;
        from = start;

        if (_count == _shapes.Length) Grow();
        _colliders[_count] = collider;
        _shapes[_count] = shape;
        _boxes[_count] = box;
        _from[_count] = from;
        _width[_count] = width;
        _count++;
    }

    /// <summary>
    /// The nearest struck collider along a level ray of the fan's length from its origin. The
    /// heading is the direction's own (see the remarks); only colliders covering it are tested.
    /// </summary>
    public bool Cast(Vector3 direction, float heading, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(_reach > 0) || _count == 0) return false;
        // Normalised as the world's own ray cast does, so both find the same points.
        var dir = direction / length;
        var origin = _origin.ToJ();
        var jdir = dir.ToJ();
        float best = _reach;
        int struck = -1;
        var normal = JVector.Zero;
        float turn = Turn(heading - _wedgeFrom);
        for (int i = 0; i < _count; i++)
        {
            // Inside the span, or inside it once round (a span that starts before the wedge does).
            float d = turn - _from[i];
            if ((d < 0f || d > _width[i]) && d + FullTurn > _width[i]) continue;
            // As the tree does: only through the shape's box, the nearest hit short of the reach, and
            // never one at the origin itself.
            if (!_boxes[i].RayIntersect(origin, jdir, out float enter) || enter > best) continue;
            if (_shapes[i].RayCast(origin, jdir, out var n, out float lambda) && lambda < best && lambda > 0f)
            {
                best = lambda;
                struck = i;
                normal = n;
            }
        }
        if (struck < 0) return false;
        hit = new RaycastHit(_colliders[struck], _origin + dir * best, normal.ToNumerics(), best);
        return true;
    }

    /// <summary>An angle brought into [0, 360).</summary>
    private static float Turn(float degrees)
    {
        float turn = degrees - FullTurn * MathF.Floor(degrees / FullTurn);
        return turn >= FullTurn ? 0f : turn;
    }

    /// <summary>The square around the reach, or the box of the wedge's sector when it is narrower than a turn.</summary>
    internal JBoundingBox QueryBox()
    {
        float r = _reach;
        float minX = -r, maxX = r, minZ = -r, maxZ = r;
        if (_wedgeWidth < 180f)
        {
            // The sector's box: its apex, the ends of its two edges, and the arc's reach along any
            // axis whose heading lies inside it (0 is -Z, 90 is -X, 180 is +Z, 270 is +X).
            minX = maxX = minZ = maxZ = 0f;
            Include(_wedgeFrom, r, ref minX, ref maxX, ref minZ, ref maxZ);
            Include(_wedgeFrom + _wedgeWidth, r, ref minX, ref maxX, ref minZ, ref maxZ);
            for (int axis = 0; axis < 4; axis++)
                if (Turn(axis * 90f - _wedgeFrom) <= _wedgeWidth) Include(axis * 90f, r, ref minX, ref maxX, ref minZ, ref maxZ);
            // Rounding in the edge rays' directions must not leave a collider they touch outside the box.
            minX -= BoxMargin; maxX += BoxMargin; minZ -= BoxMargin; maxZ += BoxMargin;
        }
        var o = _origin;
        return new JBoundingBox(new JVector(o.X + minX, o.Y - BoxMargin, o.Z + minZ), new JVector(o.X + maxX, o.Y + BoxMargin, o.Z + maxZ));
    }

    private static void Include(float heading, float reach, ref float minX, ref float maxX, ref float minZ, ref float maxZ)
    {
        float rad = heading * (MathF.PI / 180f);
        float x = -MathF.Sin(rad) * reach, z = -MathF.Cos(rad) * reach;
        minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
        minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
    }

    /// <summary>The heading of a level direction, in degrees.</summary>
    public static float Heading(float x, float z) => MathF.Atan2(-x, -z) * (180f / MathF.PI);

    private static void Corner(float x, float z, float centre, ref float lo, ref float hi)
    {
        float relative = Heading(x, z) - centre;
        if (relative > 180f) relative -= FullTurn;
        else if (relative < -180f) relative += FullTurn;
        lo = MathF.Min(lo, relative);
        hi = MathF.Max(hi, relative);
    }

    private void Grow()
    {
        int size = _shapes.Length * 2;
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _colliders, size);
        Array.Resize(ref _from, size);
        Array.Resize(ref _width, size);
    }
}
