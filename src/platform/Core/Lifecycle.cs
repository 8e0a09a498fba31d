/*
 * Turns changes to the object tree into component callbacks by comparing each object's cached
 * active state with a freshly computed one. Attaching, reparenting and destroying update the links
 * and scene first, then call RefreshActivation, which walks down the tree and leads to
 * EnableComponent or DisableComponent. Those two keep the per-frame lists in step with the
 * EnableCalled flag. Starts and deferred destroys wait in queues until RunStarts and FlushDestroys
 * drain them. Callbacks may re-enter this class, so flags are set before the callback they guard,
 * and state is read again afterwards.
 */
using Fusewick.Platform.Scenes;

namespace Fusewick.Platform.Core;

/// <summary>
/// Activation, enabling, parenting and destruction of objects and components, and the
/// callback lists the frame loop walks. Every state change of an object goes through here
/// so that creation, enable and disable callbacks fire exactly once per transition.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    /// <summary>
    /// Each list gets its own slot field on the behaviour, so one behaviour can be in all four
    /// lists at once.
    /// </summary>
    internal readonly CallbackList Updates = new(static b => ref b.UpdateSlot);
    internal readonly CallbackList LateUpdates = new(static b => ref b.LateUpdateSlot);
    internal readonly CallbackList FixedUpdates = new(static b => ref b.FixedUpdateSlot);
    internal readonly CallbackList PostRenders = new(static b => ref b.PostRenderSlot);
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<EngineObject> _destroyBatch = new();

    internal Lifecycle(Engine engine) => _engine = engine;

    internal int PendingDestroyCount => _pendingDestroy.Count;

    // ---- attaching objects to scenes ----

    internal void AttachRoot(GameObject go, Scene scene)
    {
        // The scene must be set before the refresh, because an object without a scene computes as
        // inactive.
        SetSceneRecursive(go, scene);
        scene.AddRoot(go);
        RefreshActivation(go);
    }

    /// <summary>
    /// Writes only the Scene reference down the tree; root lists and activation are left to the
    /// caller.
    /// </summary>
    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].GameObject, scene);
    }

    internal void Reparent(Transform child, Transform? parent)
    {
        var go = child.GameObject;
        var oldScene = go.Scene;
        _engine.SearchVersion++;
        // Only a root is in its scene's root list, so this test must run before LinkParent changes
        // the parent.
        if (child.Parent is null) oldScene?.RemoveRoot(go);
        child.LinkParent(parent);
        if (parent is null)
        {
            oldScene?.AddRoot(go);
        }
        else if (parent.GameObject.Scene != oldScene)
        {
            // A parent without a scene gives the subtree a null scene, and the refresh below then
            // deactivates it.
            SetSceneRecursive(go, parent.GameObject.Scene);
        }
        RefreshActivation(go);
    }

    /// <summary>Moves a whole tree to another scene (the one that survives loads, for instance).</summary>
    internal void MoveToScene(GameObject go, Scene scene)
    {
        // Moves the whole tree even when given a child. An object that was active in its old scene
        // stays active, so the refresh finds no change and fires no callbacks.
        var root = go.Transform.Root.GameObject;
        if (root.Scene == scene) return;
        _engine.SearchVersion++;
        root.Scene?.RemoveRoot(root);
        SetSceneRecursive(root, scene);
        scene.AddRoot(root);
        RefreshActivation(root);
    }

    // ---- activation ----

    // In an engine opened for editing, game code never runs.
    private bool Sleeps(Component c) => _engine.EditMode && !RunsInEditModeAttribute.Allows(c.GetType());

    /// <summary>Gives every component of a freshly built tree its chance to reserve memory.</summary>
    internal void Prepare(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Activation plays no part here, so components on inactive objects are prepared too;
            // the flag limits each to one call.
            if (c.Prepared || c.IsDestroyed || Sleeps(c)) continue;
            c.Prepared = true;
            try { c.Prepare(); }
            catch (Exception ex) { _engine.Faults.Report(c, ex); }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Prepare(t.GetChild(i).GameObject);
    }

    internal void RefreshActivation(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        // Children depend on this object's cached state, so if it is unchanged the walk can stop.
        // For example, switching on a parent whose child is itself switched off leaves that child
        // false, and nothing below it is visited.
        if (now == go.ActiveInHierarchyCache) return;
        // Written before the callbacks and before the children, which read their parent's cache to
        // compute their own state.
        go.ActiveInHierarchyCache = now;
        if (now) Activate(go); else Deactivate(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].GameObject);
    }

    private void Activate(GameObject go)
    {
        _engine.SearchVersion++;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // Awake or OnEnable of an earlier component may have deactivated the object; the rest
            // are then left for the next activation.
            if (!go.ActiveInHierarchyCache) return;
            var c = components[i];
            if (c.IsDestroyed || Sleeps(c)) continue;
            if (!c.Awoken)
            {
                // Set before the call so that a re-entrant activation cannot wake the component
                // twice.
                c.Awoken = true;
                SafeAwake(c);
            }
            // Awake may have disabled or destroyed the component, or already caused it to be
            // enabled, so all of it is checked again.
            if (go.ActiveInHierarchyCache && c.IsSelfEnabled && !c.EnableCalled && !c.IsDestroyed) EnableComponent(c);
        }
    }

    private void Deactivate(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Behaviour b) _engine.Routines.StopAllOf(b);
            // Components that were never enabled get no OnDisable.
            if (c.EnableCalled) DisableComponent(c);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var go = b.GameObject;
        if (Sleeps(b)) return;
        if (b.Enabled)
        {
            if (!go.ActiveInHierarchyCache || b.EnableCalled) return;
            if (!b.Awoken)
            {
                b.Awoken = true;
                SafeAwake(b);
                if (!b.Enabled || !go.ActiveInHierarchyCache || b.EnableCalled) return;
            }
            EnableComponent(b);
        }
        else if (b.EnableCalled)
        {
            DisableComponent(b);
        }
    }

    private void EnableComponent(Component c)
    {
        // The flag and the lists are settled before OnEnable, so a behaviour that disables itself
        // there is taken out again correctly. If OnEnable throws, the component still counts as
        // enabled.
        c.EnableCalled = true;
        if (c is Behaviour b)
        {
            var callbacks = b.Callbacks;
            if (callbacks.Update) Updates.Add(b);
            if (callbacks.LateUpdate) LateUpdates.Add(b);
            if (callbacks.FixedUpdate) FixedUpdates.Add(b);
            if (callbacks.PostRender) PostRenders.Add(b);
            if (!b.Started) _pendingStart.Add(b);
        }
        try { c.OnEnable(); }
        catch (Exception ex) { _engine.Faults.Report(c, ex); }
    }

    private void DisableComponent(Component c)
    {
        // A queued start is not withdrawn here; RunStarts skips behaviours that are no longer
        // active and enabled.
        c.EnableCalled = false;
        if (c is Behaviour b)
        {
            Updates.Remove(b);
            LateUpdates.Remove(b);
            FixedUpdates.Remove(b);
            PostRenders.Remove(b);
        }
        try { c.OnDisable(); }
        catch (Exception ex) { _engine.Faults.Report(c, ex); }
    }

    // ---- components ----

    internal Component AddComponent(GameObject go, Component component)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {go.Name}.");
        component.Attach(go);
        go.ComponentList.Add(component);
        _engine.SearchVersion++;
        // On an inactive object the component just waits, and Activate wakes it later.
        if (go.ActiveInHierarchyCache && !Sleeps(component))
        {
            component.Awoken = true;
            SafeAwake(component);
            if (go.ActiveInHierarchyCache && component.IsSelfEnabled && !component.EnableCalled && !component.IsDestroyed)
                EnableComponent(component);
        }
        return component;
    }

    /// <summary>Attaches a component to an object being built, with no callbacks.</summary>
    internal static void AttachDetached(GameObject go, Component component)
    {
        component.Attach(go);
        go.ComponentList.Add(component);
    }

    // ---- start ----

    internal void RunStarts()
    {
        // Swapping the lists means behaviours enabled during a Start queue for the next call
        // instead of growing this batch.
        if (_pendingStart.Count == 0) return;
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var b = _startBatch[i];
            // A behaviour enabled, disabled and enabled again before its start is queued twice;
            // the first entry starts it and the second is skipped. One that is inactive now is
            // queued again when next enabled.
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception ex) { _engine.Faults.Report(b, ex); }
        }
        _startBatch.Clear();
    }

    // ---- destruction ----

    internal void DestroyLater(EngineObject target)
    {
        if (!EngineObject.IsAlive(target)) return;
        if (target is Component c)
        {
            if (c.DestroyPending) return;
            c.DestroyPending = true;
        }
        else if (target is GameObject go)
        {
            // An object borrows its transform's flag, so queuing both the object and its transform
            // adds one entry.
            if (go.Transform.DestroyPending) return;
            go.Transform.DestroyPending = true;
        }
        _pendingDestroy.Add(target);
    }

    internal void FlushDestroys()
    {
        // Destroy requests made by callbacks land in the emptied pending list and are handled by
        // another round of the same flush.
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyNow(_destroyBatch[i]);
            _destroyBatch.Clear();
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject go: DestroyObject(go); break;
            // Must come before the Component case, since a transform is a component; destroying it
            // destroys its object.
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
            default: target.MarkDestroyed(); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Covers a child queued along with its parent: the parent's pass has already marked it.
        if (go.IsDestroyed) return;
        // Disable callbacks first, for the whole tree, then destruction callbacks.
        go.SetActiveSilently(false);
        RefreshActivation(go);
        CallOnDestroy(go);
        var parent = go.Transform.Parent;
        if (parent is null) go.Scene?.RemoveRoot(go);
        else go.Transform.LinkParent(null);
        // Marking comes last, so the callbacks above still see live objects.
        MarkTreeDestroyed(go);
    }

    private void CallOnDestroy(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Needed although Deactivate does the same, because an object that was already
            // inactive never passes through Deactivate here.
            if (c is Behaviour b) _engine.Routines.StopAllOf(b);
            // Only components that woke get OnDestroy, a parent's before its children's.
            if (c.Awoken && !c.IsDestroyed)
            {
                c.Awoken = false;
                SafeOnDestroy(c);
            }
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CallOnDestroy(children[i].GameObject);
    }

    private static void MarkTreeDestroyed(GameObject go)
    {
        go.MarkDestroyed();
        foreach (var c in go.ComponentList) c.MarkComponentDestroyed();
        foreach (var child in go.Transform.ChildList) MarkTreeDestroyed(child.GameObject);
        go.Scene = null;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            _engine.Log.Error($"Destroying the transform of {c.GameObject.Name} is not allowed; destroy the object instead.");
            return;
        }
        if (c is Behaviour b) _engine.Routines.StopAllOf(b);
        if (c.EnableCalled) DisableComponent(c);
        if (c.Awoken) SafeOnDestroy(c);
        // Removed only after the callbacks, so OnDestroy can still find the component through its
        // object.
        c.GameObject.ComponentList.Remove(c);
        c.MarkComponentDestroyed();
    }

    // An exception in one object's callback is logged and everything else carries on, as it
    // does for the per-frame callbacks.
    private void SafeAwake(Component c)
    {
        try { c.Awake(); }
        catch (Exception ex) { _engine.Faults.Report(c, ex); }
    }

    private void SafeOnDestroy(Component c)
    {
        try { c.OnDestroy(); }
        catch (Exception ex) { _engine.Faults.Report(c, ex); }
    }
}
