using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Physics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A guard's vision cone: about ten times a second it looks for targets inside its radius and
/// opening angle with a clear line of sight and tells its guard, and every frame it redraws the
/// flat fan that shows the player where the guard can see, cut off by walls and by the runner.
/// </summary>
/// <remarks>
/// Headings are yaw angles about the world up axis, as the transforms use them: 0 looks down the
/// world forward (-Z) and a positive heading turns towards the world left (-X). Points in order
/// of increasing heading therefore wind counter-clockwise seen from above, so the fan faces up.
/// </remarks>
public sealed class FieldOfView : Behaviour
{
    /// <summary>The material vector the cone shading reads: the cone's world position.</summary>
    public const string Position = "_Position";

    /// <summary>The material number the cone shading fades over: the cone's reach.</summary>
    public const string Radius = "_Radius";

    private const float DetectionInterval = 0.1f;
    private const float MaxStartDelay = 1f;
    private const float ZeroPointSqr = 1e-10f;

    /// <summary>Reach of detection and length of the cone's rays, in world units.</summary>
    [Authored] public float viewRadius = 6f;

    /// <summary>Full opening angle in degrees, centred on the cone's forward direction.</summary>
    [Authored] public float viewAngle = 90f;

    /// <summary>Layers of things that can be seen and shot (the runner).</summary>
    [Authored] public int targetMask;

    /// <summary>Layers of things that block sight (walls, props).</summary>
    [Authored] public int obstacleMask;

    /// <summary>Targets seen in the last detection pass, in the order found.</summary>
    // Room for a few targets from the start, so the first sighting allocates nothing.
    public readonly List<Transform> visibleTargets = new(8);

    /// <summary>Rays per degree of the drawn cone.</summary>
    [Authored] public float meshResolution = 1f;

    /// <summary>Bisection steps spent on each edge between neighbouring rays.</summary>
    [Authored] public int edgeResolveIterations = 4;

    /// <summary>Difference of hit distances between neighbouring rays that counts as an edge.</summary>
    [Authored] public float edgeDstThreshold = 0.5f;

    /// <summary>Shows the cone mesh on the cone object.</summary>
    [Authored] public MeshHolder? viewMeshFilter;

    /// <summary>The cone mesh, made once before the cone's first frame and refilled every frame.</summary>
    public Mesh? viewMesh;

    /// <summary>The guard that shoots when this cone sees a target.</summary>
    [Authored] private EnemyController? _detectorOwner;

    private readonly List<Collider> _overlaps = new(8);
    private readonly RayFan _fan = new();
    private Vector3[] _points = [];
    private int _pointCount;
    private PhysicsWorld? _physics;
    private Vector3 _origin;
    private bool _drawing;
    private Matrix4x4 _toWorld, _toLocal;
    private int _stepCount;
    private float _stepAngle, _first;
    private long _raysThisFrame;
    private int _trianglesWritten;
    private int _normalsWritten;
    private Vector3 _fanNormal;

    /// <summary>The cone's own heading: the yaw of its world rotation, in degrees.</summary>
    public float Heading
    {
        get
        {
            var forward = Transform.Forward;
            return MathF.Atan2(-forward.X, -forward.Z) * (180f / MathF.PI);
        }
    }

    /// <summary>False for an opening of zero or less (or not a number): such a cone sees and draws nothing.</summary>
    public bool IsOpen => viewAngle > 0f && viewRadius > 0f;

    /// <summary>The guard this cone reports to.</summary>
    public EnemyController? DetectorOwner { get => _detectorOwner; set => _detectorOwner = value; }

    /// <summary>The number of ray and edge points in the current mesh.</summary>
    public int PointCount => _pointCount;

    private static readonly EngineLocal<long> _raysCast = new();

    /// <summary>Rays cast by every cone of the run (this engine), for the benchmark's rays-per-second figure.</summary>
    public static long RaysCast => _raysCast.Value;

    protected override void OnEnable() => FieldOfViewSystem.Of(Engine).Add(this);

    protected override void OnDisable() => Engine.GetSystem<FieldOfViewSystem>()?.Remove(this);

    protected override void Start()
    {
        _physics = PhysicsWorld.Of(Engine);
        viewMesh = new Mesh("View Mesh") { IsDynamic = true };
        // Room for every ray plus both points of an edge between each pair, so drawing never grows it.
        int rays = StepCount() + 1;
        if (rays > 0) viewMesh.Reserve(3 * rays, 9 * rays);
        if (viewMeshFilter is not null) viewMeshFilter.Mesh = viewMesh;

        StartRoutine(FindTargetsWithDelay());

        var renderer = GetComponent<Renderer>();
        if (renderer is not null)
        {
            var material = renderer.Material;
            material.SetVector(Position, new Vector4(Transform.Position, 0f));
            material.SetFloat(Radius, viewRadius);
        }
    }

    /// <summary>The horizontal direction of a heading; a local angle is taken from the cone's own heading.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Heading;
        float r = angleInDegrees * (MathF.PI / 180f);
        return new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
    }

    /// <summary>Waits a random part of a second, so guards do not all look in the same frame, then looks about every 0.1 s.</summary>
    private IEnumerator<Wait> FindTargetsWithDelay()
    {
        yield return Wait.Seconds(Random.Range(0f, MaxStartDelay));
        float elapsed = 0f;
        while (GameObject.ActiveInHierarchy)
        {
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
            if (elapsed >= DetectionInterval)
            {
                FindVisibleTargets();
                elapsed = 0f;
            }
        }
    }

    /// <summary>One detection pass: every target inside the radius and strictly inside the angle, with nothing in between, is reported.</summary>
    public void FindVisibleTargets()
    {
        visibleTargets.Clear();
        if (!IsOpen) return;
        var physics = _physics ??= PhysicsWorld.Of(Engine);
        var origin = Transform.Position;
        var forward = Transform.Forward;
        float halfAngle = viewAngle / 2f;
        physics.OverlapSphere(origin, viewRadius, targetMask, _overlaps);
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var target = _overlaps[i].Transform;
            var toTarget = target.Position - origin;
            float dist = toTarget.Length();
            var dir = dist > 0f ? toTarget / dist : Vector3.Zero;
            if (!(AngleBetween(forward, dir) < halfAngle)) continue;
            if (physics.Raycast(origin, dir, dist, obstacleMask)) continue;
            visibleTargets.Add(target);
            _detectorOwner?.ShootAtTarget();
        }
        _overlaps.Clear();
    }

    /// <summary>Rebuilds the cone mesh from this frame's rays; allocates nothing once the mesh has its room.</summary>
    public void DrawFieldOfView()
    {
        if (!BeginDraw()) return;
        try
        {
            CastRays();
        }
        finally
        {
            EndDraw();
        }
    }

    /// <summary>
    /// The part of drawing that reads the scene: where the cone stands and which way it looks.
    /// Runs on the main thread, cone after cone; false when there is nothing (more) to draw.
    /// </summary>
    internal bool BeginDraw()
    {
        if (viewMesh is null) return false;
        if (!IsOpen)
        {
            // A closed cone covers no ground: nothing to draw, not even a sliver.
            _pointCount = 0;
            viewMesh.Clear();
            viewMesh.RecalculateBounds();
            return false;
        }
        var physics = _physics ??= PhysicsWorld.Of(Engine);
        // Every ray of this frame starts here; working it out once spares a walk up the parents per ray.
        _origin = Transform.Position;
        _toWorld = Transform.LocalToWorldMatrix;
        _toLocal = Transform.WorldToLocalMatrix;
        _stepCount = StepCount();
        _stepAngle = viewAngle / _stepCount;
        _first = Heading - viewAngle / 2f;
        // The walls and the runner within reach of this frame's rays are found once for all of them,
        // with the rays.
        _fan.Aim(physics, _origin, viewRadius, obstacleMask | targetMask, _first, _stepAngle * _stepCount);
        EnsurePointRoom(3 * (_stepCount + 1));
        _raysThisFrame = 0;
        _drawing = true;
        return true;
    }

    /// <summary>
    /// The gather, the rays and the mesh. Reads the physics world and touches only this cone's own
    /// state and its mesh, so independent cones may run this at the same time on several threads.
    /// </summary>
    internal void CastRays()
    {
        _fan.Collect();
        _pointCount = 0;
        var sweep = new HeadingSweep(_first, _stepAngle);
        var old = default(ViewCastInfo);
        for (int i = 0; i <= _stepCount; i++)
        {
            float angle = _first + _stepAngle * i;
            var cast = Cast(sweep.Direction, angle);
            sweep.Next();
            if (i > 0)
            {
                bool exceeded = MathF.Abs(old.dst - cast.dst) > edgeDstThreshold;
                if (old.hit != cast.hit || (old.hit && cast.hit && exceeded))
                {
                    var edge = FindEdge(old, cast);
                    if (edge.pointA.LengthSquared() >= ZeroPointSqr) AddPoint(edge.pointA);
                    if (edge.pointB.LengthSquared() >= ZeroPointSqr) AddPoint(edge.pointB);
                }
            }
            AddPoint(cast.point);
            old = cast;
        }
        FillMesh(viewMesh!);
    }

    /// <summary>Back on the main thread: the frame's rays counted, single rays cast through the whole world again.</summary>
    internal void EndDraw()
    {
        _drawing = false;
        _raysCast.Of(Engine) += _raysThisFrame;
        _raysThisFrame = 0;
    }

    /// <summary>One ray of the cone, against walls and targets alike, so the runner casts a shadow.</summary>
    public ViewCastInfo ViewCast(float globalAngle) => Cast(DirFromAngle(globalAngle, true), globalAngle);

    private ViewCastInfo Cast(Vector3 dir, float globalAngle)
    {
        RaycastHit hit;
        bool struck;
        Vector3 origin;
        if (_drawing)
        {
            // Counted per cone while drawing, which may be on another thread, and added up after.
            _raysThisFrame++;
            origin = _origin;
            struck = _fan.Cast(dir, globalAngle, out hit);
        }
        else
        {
            _raysCast.Of(Engine)++;
            var physics = _physics ??= PhysicsWorld.Of(Engine);
            origin = Transform.Position;
            struck = physics.Raycast(origin, dir, viewRadius, obstacleMask | targetMask, out hit);
        }
        if (struck) return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, origin + dir * viewRadius, viewRadius, globalAngle);
    }

    /// <summary>
    /// Narrows the edge between two rays by bisection. Each probe is compared with the first ray,
    /// which stays fixed, so a probe that matches it moves the near side and any other the far side.
    /// </summary>
    public EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        float minAngle = minViewCast.angle;
        float maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        int iterations = Math.Min(edgeResolveIterations, MaxEdgeIterations);
        for (int i = 0; i < iterations; i++)
        {
            float angle = (minAngle + maxAngle) / 2f;
            var cast = ViewCast(angle);
            bool exceeded = MathF.Abs(minViewCast.dst - cast.dst) > edgeDstThreshold;
            if (cast.hit == minViewCast.hit && !exceeded)
            {
                minAngle = angle;
                minPoint = cast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = cast.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    /// <summary>Rays over the opening: the angle times the resolution, halves rounded to even.</summary>
    private int StepCount()
    {
        // A mistyped angle or resolution (a billion rays) must not freeze the game; no real cone
        // needs more than a few rays per degree of a full turn.
        float steps = MathF.Round(viewAngle * meshResolution, MidpointRounding.ToEven);
        return float.IsFinite(steps) ? (int)Math.Clamp(steps, 1f, MaxSteps) : 1;
    }

    private const int MaxSteps = 4 * 360;
    private const int MaxEdgeIterations = 32;

    private void FillMesh(Mesh mesh)
    {
        int p = _pointCount;
        var toWorld = _toWorld;
        var toLocal = _toLocal;
        mesh.Clear();
        var vertices = mesh.EditVertices(p + 1);
        vertices[0] = Vector3.Zero;
        for (int i = 0; i < p; i++) vertices[i + 1] = Vector3.Transform(_points[i], toLocal);

        // Every triangle of the fan is (0, i + 1, i + 2) and every normal is the level plane's: both
        // are written once up to the most points drawn so far, and the normals again only if the
        // cone tilts.
        int indices = Math.Max(0, p - 1) * 3;
        var triangles = mesh.EditTriangles(indices);
        for (int i = _trianglesWritten; i < p - 1; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = i + 2;
        }
        _trianglesWritten = Math.Max(_trianglesWritten, p - 1);

        var normal = FanNormal(toWorld);
        var normals = mesh.EditNormals();
        int from = normal == _fanNormal ? _normalsWritten : 0;
        for (int i = from; i < normals.Length; i++) normals[i] = normal;
        _fanNormal = normal;
        _normalsWritten = Math.Max(from, normals.Length);
        mesh.MarkChanged();
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// The world's up in the cone's own space, the way round the fan winds: the normal of every
    /// triangle of a fan drawn in the level plane through the cone.
    /// </summary>
    private static Vector3 FanNormal(in Matrix4x4 toWorld)
    {
        // A normal goes to local space by the transpose of the local-to-world turn and scale, so the
        // world up becomes the matrix's second column; a mirroring scale turns the winding round.
        var n = new Vector3(toWorld.M12, toWorld.M22, toWorld.M32);
        float det = toWorld.M11 * (toWorld.M22 * toWorld.M33 - toWorld.M23 * toWorld.M32)
                    - toWorld.M12 * (toWorld.M21 * toWorld.M33 - toWorld.M23 * toWorld.M31)
                    + toWorld.M13 * (toWorld.M21 * toWorld.M32 - toWorld.M22 * toWorld.M31);
        if (det < 0) n = -n;
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    private void AddPoint(Vector3 point)
    {
        if (_pointCount == _points.Length) Array.Resize(ref _points, Math.Max(16, _points.Length * 2));
        _points[_pointCount++] = point;
    }

    private void EnsurePointRoom(int count)
    {
        if (_points.Length < count) Array.Resize(ref _points, count);
    }

    /// <summary>The angle in degrees between two directions; 0 when either has no length.</summary>
    internal static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        // Through atan2 rather than acos, so angles near the edge of the cone stay exact.
        double cross = Vector3.Cross(a, b).Length();
        double dot = Vector3.Dot(a, b);
        return (float)(Math.Atan2(cross, dot) * (180.0 / Math.PI));
    }

    /// <summary>One ray of the cone: whether it struck, where it ended, how far, and its heading.</summary>
    public readonly record struct ViewCastInfo(bool hit, Vector3 point, float dst, float angle);

    /// <summary>The last ray points found on either side of an edge.</summary>
    public readonly record struct EdgeInfo(Vector3 pointA, Vector3 pointB);
}
