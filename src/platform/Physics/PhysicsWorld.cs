using System.Numerics;
using Fusewick.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fusewick.Platform.Physics;

/// <summary>
/// The engine's physics: bodies, colliders, joints, triggers and queries over one simulated world.
/// It comes into being with the first collider, rigid body or joint of an engine (or the first
/// <see cref="Of"/>) and steps at the frame's fixed step, after the behaviours' fixed-step callbacks:
/// transforms moved by game code are copied in, the world steps single-threaded, moving bodies
/// write their poses back, and trigger enters and exits are called.
/// </summary>
/// <remarks>
/// No game code runs inside the library's step, so objects made or removed by trigger callbacks
/// are added and taken out after it. A collider that is disabled, deactivated or destroyed while
/// it overlaps a trigger leaves without an exit call on either side; made active again while still
/// inside, it enters afresh.
/// </remarks>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly World _world;
    // Sized for a full level with its pooled pieces, so activating them mid-play grows nothing.
    private const int Capacity = 1024;
    private readonly List<Collider> _colliders = new(Capacity);
    private readonly List<PhysicsBody> _bodies = new(Capacity);
    private readonly List<Collider> _scratch = new(Capacity);
    // What the copy-in and the step walk: colliders and bodies of bodies that are not dormant, in
    // the order of the full lists, made again after anything joins, leaves or changes body.
    private readonly List<Collider> _liveColliders = new(Capacity);
    private readonly List<PhysicsBody> _liveBodies = new(Capacity);
    private readonly List<PhysicsBody> _dormantBodies = new(Capacity);
    private int _membership, _liveMembership = -1;
    private bool _restDue;
    private readonly List<IDynamicTreeProxy> _queryHits = new(Capacity);
    private readonly uint[] _collidingLayers = new uint[32];
    private readonly TriggerTracker _triggers;
    private readonly JointSet _joints;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private int _syncedMoves = -1, _syncedMembership = -1;
    private int _maskSyncedMoves = -1, _maskSynced;
    private bool _stepping;

    private PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _world = new World { SubstepCount = 2 };
        _world.BroadPhaseFilter = new ContactFilter(this);
        _world.DynamicTree.Filter = KeepsPair;
        Array.Fill(_collidingLayers, uint.MaxValue);
        _triggers = new TriggerTracker(this);
        _joints = new JointSet(_world, _bodies);
        _rayPre = AcceptsRayCandidate;
        _rayPost = AcceptsRayHit;
        PhysicsSettings.Apply(engine, this);
    }

    ~PhysicsWorld() => _world.Dispose();

    /// <summary>
    /// Which overlapping shapes the library keeps as a pair to look at every step: as it does by
    /// itself, not two shapes of one body, and never two fixed pieces (a body of a collider without a
    /// rigid body, which stays fixed for good), which nothing ever pushes apart. Otherwise every wall
    /// standing on the ground would be weighed again at every step.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } } && b is RigidBodyShape { RigidBody: { MotionType: MotionType.Static } })
            return false;
        return World.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>The engine's physics world, made and registered on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        var world = engine.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(engine);
            engine.AddSystem(world);
        }
        return world;
    }

    public Engine Engine { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Whether queries first copy in transforms moved since the last step (default true), so a
    /// query right after moving an object sees it where it now is.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Solver passes per fixed step; two keep stacks and ragdolls steady at 50 Hz.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Colliders taking part in the world (those without a usable shape included).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Collider pairs overlapping a trigger after the last step.</summary>
    public int TriggerPairCount => _triggers.PairCount;

    internal DynamicTree Tree => _world.DynamicTree;

    /// <summary>Every collider taking part, oldest first.</summary>
    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// Whether every trigger asks the tree at every step (default false: pairs of colliders that
    /// stood still keep their answer). The answers are the same; it is there to check that.
    /// </summary>
    public bool ScanEveryTrigger { get => _triggers.ScanEveryTrigger; set => _triggers.ScanEveryTrigger = value; }

    // ---- layers ----

    /// <summary>Stops (or restarts) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        int a = layerA & 31, b = layerB & 31;
        if (ignore)
        {
            _collidingLayers[a] &= ~(1u << b);
            _collidingLayers[b] &= ~(1u << a);
        }
        else
        {
            _collidingLayers[a] |= 1u << b;
            _collidingLayers[b] |= 1u << a;
        }
        _triggers.ForgetStamps();
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    internal bool LayersCollide(int layerA, int layerB) => (_collidingLayers[layerA & 31] & (1u << (layerB & 31))) != 0;

    // ---- the step ----

    public void FixedStep(float fixedDeltaTime)
    {
        if (_joints.ConnectWaiting()) _restDue = true;
        SyncTransforms();
        RefreshLive();
        // Only after something may have woken a dormant body or asked it to move: walking thousands
        // of sleeping bodies every step costs as much as the step.
        if (_restDue)
        {
            _restDue = false;
            for (int i = 0; i < _dormantBodies.Count; i++) _dormantBodies[i].RestDormant();
        }
        for (int i = 0; i < _liveBodies.Count; i++) _liveBodies[i].BeginStep(fixedDeltaTime);
        _stepping = true;
        try
        {
            _world.Step(fixedDeltaTime, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        // Parents first: writing a parent's pose moves its children.
        for (int i = 0; i < _liveBodies.Count; i++) _liveBodies[i].EndStep();
        // The tree was fitted before the bodies moved; refit any that outran their boxes, so triggers
        // and queries find every body where the step left it.
        _world.DynamicTree.Update(multiThread: false, fixedDeltaTime);
        _triggers.Step();
    }

    /// <summary>Copies the places of objects moved by game code into the world.</summary>
    public void SyncTransforms() => SyncTransforms(AllLayers);

    /// <summary>
    /// Copies in the places of moved objects with a collider on the mask's layers: all a query on
    /// those layers can see. The rest follow at the next full copy, at the latest before the step.
    /// </summary>
    public void SyncTransforms(int layerMask)
    {
        // Nothing has moved since the last time round: every version still matches (a query per
        // guard per look would otherwise walk every collider of the level each time).
        int moves = Engine.TransformMoves;
        bool sameLists = _syncedMembership == _membership;
        if (moves == _syncedMoves && sameLists) return;
        if (moves == _maskSyncedMoves && sameLists && (layerMask & ~_maskSynced) == 0) return;
        bool all = layerMask == AllLayers;
        // Dormant bodies and their colliders are left out: they catch up when they wake.
        RefreshLive();
        for (int i = 0; i < _liveColliders.Count; i++)
        {
            var collider = _liveColliders[i];
            if (all || OnMask(collider, layerMask)) SyncCollider(collider);
        }
        for (int i = 0; i < _liveBodies.Count; i++)
        {
            var body = _liveBodies[i];
            if (body.Transform.Version != body.SyncedVersion && (all || AnyOnMask(body, layerMask))) body.PlaceFromTransform();
        }
        // Placing bodies and rebuilding shapes may move transforms; the count is taken after them.
        // The layers brought up to date add up until something moves again.
        int after = Engine.TransformMoves;
        if (all) _syncedMoves = after;
        _maskSynced = after == _maskSyncedMoves && moves == after ? _maskSynced | layerMask : layerMask;
        _maskSyncedMoves = after;
        _syncedMembership = _membership;
    }

    /// <summary>Something joined or left the world, changed body, or went dormant or woke.</summary>
    internal void MembershipChanged()
    {
        _membership++;
        _restDue = true;
    }

    /// <summary>A dormant body may have been woken in the library, or asked to move: the next step sees to it.</summary>
    internal void RestDue() => _restDue = true;

    private void RefreshLive()
    {
        if (_liveMembership == _membership) return;
        _liveMembership = _membership;
        _liveColliders.Clear();
        _liveBodies.Clear();
        _dormantBodies.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i].Body is not { IsDormant: true }) _liveColliders.Add(_colliders[i]);
        for (int i = 0; i < _bodies.Count; i++)
            (_bodies[i].IsDormant ? _dormantBodies : _liveBodies).Add(_bodies[i]);
    }

    /// <summary>Makes the next copy-in look at every object again (a body woke with a stale place).</summary>
    internal void ForgetSync() => _syncedMoves = _maskSyncedMoves = -1;

    /// <summary>Drops a body's trigger pairs without telling anyone, as its colliders leaving the world would.</summary>
    internal void ForgetTriggerPairs(PhysicsBody body)
    {
        foreach (var collider in body.Colliders) _triggers.Forget(collider);
    }

    private static bool OnMask(Collider collider, int layerMask) => (layerMask & (1 << (collider.GameObject.Layer & 31))) != 0;

    private static bool AnyOnMask(PhysicsBody body, int layerMask)
    {
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (OnMask(colliders[i], layerMask)) return true;
        return false;
    }

    private void SyncCollider(Collider collider)
    {
        var t = collider.Transform;
        if (t.Version == collider.SyncedVersion) return;
        collider.SyncedVersion = t.Version;
        if (collider.Body is null) return;
        var scale = t.LossyScale;
        bool resized = false;
        if (scale != collider.SyncedScale)
        {
            collider.SyncedScale = scale;
            if (!collider.Body.IsStandalone || collider.InnerShape is null || !collider.TryResize(collider.InnerShape, scale))
            {
                RebuildShape(collider);
                return;
            }
            resized = true;
        }
        var body = collider.Body;
        if (body.IsStandalone)
        {
            body.PlaceFromTransform(refit: resized);
        }
        else if (t != body.Transform && body.PlaceCollider(collider) && collider.Shape is TransformedShape wrapped)
        {
            wrapped.Translation = (collider.RelativePosition - body.CenterOfMass).ToJ();
            wrapped.Transformation = collider.RelativeRotation.ToJMatrix();
            body.UpdateMass();
            body.Body.SetActivationState(true);
        }
    }

    // ---- queries ----

    /// <summary>
    /// Fills results with the colliders on the mask's layers that touch the sphere, oldest first,
    /// and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        if (AutoSyncTransforms) SyncTransforms(layerMask);
        radius = MathF.Max(radius, JitterMath.MinimumExtent);
        var c = center.ToJ();
        var reach = new JVector(radius);
        var box = new JBoundingBox(JVector.Subtract(c, reach), JVector.Add(c, reach));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < _queryHits.Count; i++)
        {
            if (!TryGetCollider(_queryHits[i], out var collider) || !Accepts(collider, layerMask)) continue;
            var body = collider.Body!.Body;
            var shape = collider.Shape!;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, body.Orientation, in c, body.Position)) results.Add(collider);
        }
        _queryHits.Clear();
        SortByAge(results);
        return results.Count;
    }

    /// <summary>
    /// The nearest collider on the mask's layers along the ray, within maxDistance. A collider the
    /// ray starts inside is not struck.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0)) return false;
        if (AutoSyncTransforms) SyncTransforms(layerMask);
        var dir = direction / length;
        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            || proxy is null || !TryGetCollider(proxy, out var collider))
            return false;
        hit = new RaycastHit(collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
        => Raycast(origin, direction, maxDistance, layerMask, out _);

    /// <summary>
    /// Hands the fan every collider on the mask's layers whose box in the tree touches the fan's
    /// reach. Walks the tree on the fan's own stack and writes nothing of the world's, so fans on
    /// several threads may collect at once while nothing changes the world.
    /// </summary>
    internal void CollectFan(RayFan fan, int layerMask)
    {
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var box = new TreeBox(fan.QueryBox());
        var nodes = tree.Nodes;
        var stack = fan.WalkStack();
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (TreeBox.Disjoint(in node.ExpandedBox, in box)) continue;
            if (node.IsLeaf)
            {
                if (node.Proxy is IRayCastable shape && TryGetCollider(node.Proxy, out var collider) && Accepts(collider, layerMask))
                    fan.Offer(collider, shape, node.ExpandedBox);
                continue;
            }
            if (top + 2 > stack.Length) stack = fan.WalkStack(grow: true);
            stack[top++] = node.Right;
            stack[top++] = node.Left;
        }
    }

    private bool AcceptsRayCandidate(IDynamicTreeProxy proxy) => TryGetCollider(proxy, out var collider) && Accepts(collider, _rayMask);

    private static bool AcceptsRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool Accepts(Collider collider, int layerMask)
        => (layerMask & (1 << (collider.GameObject.Layer & 31))) != 0 && (QueriesHitTriggers || !collider.IsTrigger);

    /// <summary>
    /// The collider a shape in the tree stands for, found through the body that carries it (the
    /// library keeps our body on its own); reads nothing but that body, so any thread may ask while
    /// the world stands still.
    /// </summary>
    internal bool TryGetCollider(IDynamicTreeProxy proxy, out Collider collider)
    {
        if (proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } && body.World == this)
        {
            var colliders = body.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (!ReferenceEquals(colliders[i].Shape, proxy)) continue;
                collider = colliders[i];
                return true;
            }
        }
        collider = null!;
        return false;
    }

    /// <summary>Whether two colliders' shapes overlap where their bodies now are.</summary>
    internal static bool Touch(Collider a, Collider b)
    {
        var bodyA = a.Body!.Body;
        var bodyB = b.Body!.Body;
        var shapeA = a.Shape!;
        var shapeB = b.Shape!;
        return NarrowPhase.Overlap(in shapeA, in shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private static void SortByAge(List<Collider> colliders)
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            var item = colliders[i];
            int j = i - 1;
            while (j >= 0 && colliders[j].InstanceId > item.InstanceId)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = item;
        }
    }

    // ---- colliders ----

    internal void AddCollider(Collider collider)
    {
        if (collider.World is not null) return;
        EnsureNotStepping();
        collider.World = this;
        _colliders.Add(collider);
        if (collider.IsTrigger) _triggers.AddTrigger(collider);
        Attach(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this) return;
        EnsureNotStepping();
        Detach(collider);
        _colliders.Remove(collider);
        if (collider.IsTrigger) _triggers.RemoveTrigger(collider);
        _triggers.Forget(collider);
        collider.World = null;
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        if (collider.World != this) return;
        if (collider.IsTrigger) _triggers.AddTrigger(collider); else _triggers.RemoveTrigger(collider);
        _triggers.Forget(collider);
        collider.Body?.Body.SetActivationState(true);
        _restDue = true;
    }

    /// <summary>Builds a collider's shape anew after its size, offset or points changed.</summary>
    internal void RebuildShape(Collider collider)
    {
        if (collider.World != this) return;
        EnsureNotStepping();
        Detach(collider);
        collider.ParkedShape = null; // its size or points changed: build it anew
        Attach(collider);
    }

    private void Attach(Collider collider)
    {
        MembershipChanged();
        collider.Stamp = default; // new to the trigger pass, wherever it stands
        var t = collider.Transform;
        collider.SyncedVersion = t.Version;
        collider.SyncedScale = t.LossyScale;
        var inner = ShapeFor(collider);
        if (inner is null) return;
        collider.InnerShape = inner;
        if (FindRigidbody(collider)?.Body is { } owner)
        {
            ReleaseParked(collider); // it rides on a rigid body now
            owner.PlaceCollider(collider);
            var wrapped = owner.WrapShape(collider, inner);
            collider.Body = owner;
            collider.Shape = wrapped;
            owner.Colliders.Add(collider);
            // A dormant body carries no shapes in the library; they go on when it wakes.
            if (!owner.IsDormant) owner.Body.AddShape(wrapped, MassInertiaUpdateMode.Preserve);
            owner.UpdateMass();
            owner.Body.SetActivationState(true);
        }
        else
        {
            PhysicsBody fixedBody;
            if (collider.ParkedBody is { } parked && parked.World == this)
            {
                fixedBody = parked;
                collider.ParkedBody = null;
            }
            else
            {
                var created = _world.CreateRigidBody();
                created.MotionType = MotionType.Static;
                fixedBody = new PhysicsBody(this, created, t, owner: null);
            }
            collider.Body = fixedBody;
            collider.Shape = inner;
            fixedBody.Colliders.Add(collider);
            fixedBody.Body.AddShape(inner, MassInertiaUpdateMode.Preserve);
            fixedBody.PlaceFromTransform();
        }
    }

    /// <summary>The shape for the collider at its current scale: the parked one when it still fits.</summary>
    private RigidBodyShape? ShapeFor(Collider collider)
    {
        if (collider.ParkedShape is { } parked && collider.ParkedScale == collider.SyncedScale && FindRigidbody(collider) is null)
        {
            collider.ParkedShape = null;
            return parked;
        }
        collider.ParkedShape = null;
        return collider.BuildShape(collider.SyncedScale);
    }

    /// <summary>Lets go of what a destroyed collider kept parked.</summary>
    internal static void ReleaseParked(Collider collider)
    {
        if (collider.ParkedBody is { } body && body.World is { } world && !world._stepping)
            world._world.Remove(body.Body);
        collider.ParkedBody = null;
        collider.ParkedShape = null;
    }

    private void Detach(Collider collider)
    {
        MembershipChanged();
        if (collider.Body is not { } body) return;
        if (collider.Shape is { } shape)
        {
            if (body.IsStandalone)
            {
                // Parked, not removed: the body stays in the world with no shape, ready for the next switch-on.
                body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                body.Colliders.Remove(collider);
                collider.ParkedBody = body;
                collider.ParkedShape = shape;
                collider.ParkedScale = collider.SyncedScale;
            }
            else
            {
                if (!body.IsDormant) body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                body.Colliders.Remove(collider);
                body.UpdateMass();
                body.Body.SetActivationState(true);
            }
        }
        collider.Body = null;
        collider.Shape = null;
        collider.InnerShape = null;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or above it.</summary>
    private static Rigidbody? FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { Body: not null } rigidbody) return rigidbody;
        return null;
    }

    // ---- rigid bodies ----

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not null) return;
        EnsureNotStepping();
        var body = _world.CreateRigidBody();
        body.MotionType = rigidbody.MotionType;
        body.AffectedByGravity = rigidbody.UseGravity;
        var owner = new PhysicsBody(this, body, rigidbody.Transform, rigidbody) { Depth = DepthOf(rigidbody.Transform) };
        rigidbody.Body = owner;
        int index = 0;
        while (index < _bodies.Count && _bodies[index].Depth <= owner.Depth) index++;
        _bodies.Insert(index, owner);
        MembershipChanged();
        owner.PlaceFromTransform();

        // Colliders on and below the object that are nearer to this body than to any other join it.
        _scratch.Clear();
        rigidbody.GameObject.GetComponentsInChildren(_scratch);
        foreach (var collider in _scratch)
        {
            if (collider.World != this || collider.Body == owner || FindRigidbody(collider) != rigidbody) continue;
            Detach(collider);
            Attach(collider);
        }
        _scratch.Clear();
        owner.UpdateMass();
        _joints.ConnectWaiting();
        owner.UpdateDormancy();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Body is not { } owner) return;
        EnsureNotStepping();
        _joints.DisconnectBody(owner);
        rigidbody.Body = null;
        _bodies.Remove(owner);
        MembershipChanged();
        _scratch.Clear();
        _scratch.AddRange(owner.Colliders);
        foreach (var collider in _scratch)
        {
            collider.Body = null;
            collider.Shape = null;
            collider.InnerShape = null;
        }
        owner.Colliders.Clear();
        _world.Remove(owner.Body);
        // Colliders staying in the scene fall back to the next body up, or stand on their own.
        foreach (var collider in _scratch)
            if (collider.World == this && collider.Enabled && collider.GameObject.ComputeActiveInHierarchy()) Attach(collider);
        _scratch.Clear();
    }

    // ---- joints ----

    internal void AddJoint(BallSocketJoint joint)
    {
        if (joint.World is not null) return;
        EnsureNotStepping();
        joint.World = this;
        _joints.Add(joint);
        _restDue = true;
    }

    internal void RemoveJoint(BallSocketJoint joint)
    {
        if (joint.World != this) return;
        EnsureNotStepping();
        _joints.Remove(joint);
        joint.World = null;
        _restDue = true;
    }

    // ---- upkeep ----

    private void EnsureNotStepping()
    {
        if (_stepping) throw new InvalidOperationException("The physics world cannot change while it steps.");
    }

    private void WakeAll()
    {
        _restDue = true;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Body.SetActivationState(true);
    }

    private static int DepthOf(Transform transform)
    {
        int depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent) depth++;
        return depth;
    }

    public void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }
}
