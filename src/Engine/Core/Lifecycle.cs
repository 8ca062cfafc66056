/*
 * Decides when each behaviour gets its hooks, using the flags awoken, enabledCalled, startQueued
 * and started kept on the behaviour itself. Changes in the hierarchy arrive through the public
 * notification methods, which raise world.HierarchyVersion and then enable or disable the affected
 * trees, or remember them while a Defer scope is open. Enabling queues a behaviour for RunStarts,
 * and RunUpdates calls only those already started. The version number tells Ordered when its
 * cached list is stale.
 */
namespace Kelva.Engine;

/// <summary>Calls behaviour hooks as objects and components come, go, activate and deactivate.</summary>
internal sealed class Lifecycle
{
    private readonly World world;
    private readonly List<Behaviour> startQueue = new();
    private int deferDepth;
    private readonly List<GameObject> deferredRoots = new();
    private List<Behaviour> ordered = new();
    private int orderedVersion = -1;

    public Lifecycle(World world) => this.world = world;

    /// <summary>While deferred, new objects get no hooks; at the end every active new object gets its creation
    /// and enable hooks in hierarchy order (a whole scene or copied tree is built before any hook runs).</summary>
    public IDisposable Defer()
    {
        // Scopes nest by count; hooks run only when the outermost one is disposed.
        deferDepth++;
        return new Scope(this);
    }

    private sealed class Scope(Lifecycle owner) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an outer scope would end early.
            if (done) return;
            done = true;
            owner.EndDefer();
        }
    }

    private void EndDefer()
    {
        if (--deferDepth > 0) return;
        // The list is copied and cleared before hooks run, since a hook may open a new deferral
        // and add to it.
        var roots = deferredRoots.ToArray();
        deferredRoots.Clear();
        // An object can be remembered several times, or both directly and below a remembered
        // parent; this set lets it through once.
        var seen = new HashSet<GameObject>();
        foreach (var r in roots)
        {
            // Inactive trees are passed over here and get their hooks when they are activated.
            if (r.IsDestroyed || !r.activeInHierarchy) continue;
            EnableTree(r.transform.Walk(false).Where(seen.Add).ToList());
        }
    }

    /// <summary>A copied object joins the deferred set; its hooks run when the copy is complete.</summary>
    public void CopyAdded(GameObject go)
    {
        world.HierarchyVersion++;
        Remember(go);
    }

    public void ComponentAdded(Component c)
    {
        world.HierarchyVersion++;
        if (c is not Behaviour b) return;
        if (deferDepth > 0) { Remember(c.gameObject); return; }
        // On an inactive object even the creation hook waits until the object becomes active.
        if (!c.gameObject.activeInHierarchy) return;
        Awaken(b);
        // Awake may have disabled or destroyed the behaviour or deactivated its object, so the
        // state is read again.
        if (b.enabled && !b.IsDestroyed && b.gameObject.activeInHierarchy) Enable(b);
    }

    private void Remember(GameObject go) => deferredRoots.Add(go);

    public void ActivityChanged(GameObject go, bool nowActive)
    {
        world.HierarchyVersion++;
        if (deferDepth > 0) { Remember(go); return; }
        if (nowActive) EnableTree(go.transform.Walk(false).ToList());
        else DisableTree(go.transform.Walk(true).ToList());
    }

    public void EnabledChanged(Behaviour b)
    {
        world.HierarchyVersion++;
        if (deferDepth > 0 || !b.gameObject.activeInHierarchy) return;
        if (b.enabled)
        {
            Awaken(b);
            if (b.enabled && !b.enabledCalled) Enable(b);
        }
        else if (b.enabledCalled)
        {
            // The flag records that OnEnable was called and OnDisable is still owed. It is cleared
            // before the hook so that a nested change does not call OnDisable twice.
            b.enabledCalled = false;
            SafeCall(b, static x => x.OnDisable());
        }
    }

    public void HierarchyChanged(Transform t, Transform? oldParent, Transform? newParent, bool wasActive)
    {
        var go = t.gameObject;
        var now = go.activeInHierarchy;
        // The caller passes the activity from before the move. Moving an active object under an
        // inactive parent thus disables its tree, and ActivityChanged raises the version itself.
        if (was(wasActive, now)) ActivityChanged(go, now);
        else world.HierarchyVersion++;
        // Runs after any enabling or disabling, so behaviours just disabled by the move no longer
        // hear of it.
        foreach (var o in t.Walk(true).ToArray())
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.enabledCalled) SafeCall(b, static x => x.OnTransformParentChanged());
        Notify(oldParent);
        Notify(newParent);

        static bool was(bool a, bool b) => a != b;
    }

    public void ChildrenReordered(Transform parent) { world.HierarchyVersion++; Notify(parent); }

    private void Notify(Transform? parent)
    {
        if (parent is null || parent.IsDestroyed) return;
        foreach (var c in parent.gameObject.components.ToArray())
            if (c is Behaviour b && b.enabledCalled) SafeCall(b, static x => x.OnTransformChildrenChanged());
    }

    /// <summary>Creation hooks first for the whole object, then enable hooks, object by object in hierarchy order.</summary>
    private void EnableTree(List<GameObject> objects)
    {
        // Each object finishes both passes before the next begins, so an OnEnable hook may run
        // before objects later in the list have had Awake. Conditions are tested again each time
        // because any hook can destroy or deactivate.
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            // Disabled components get Awake too; only OnEnable depends on the enabled flag.
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed && o.activeInHierarchy) Awaken(b);
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.enabled && !b.enabledCalled && !b.IsDestroyed && o.activeInHierarchy) Enable(b);
        }
    }

    public void DisableTree(List<GameObject> objects, bool destroying = false)
    {
        foreach (var o in objects)
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b)
                {
                    // Deactivating an object stops its tasks; disabling a single component does not.
                    world.Tasks.StopAll(b);
                    // When destroying, OnDisable is due even though the object still counts as
                    // active. Otherwise activity is checked again, in case an earlier hook has
                    // reactivated the object.
                    if (b.enabledCalled && (destroying || !o.activeInHierarchy))
                    {
                        b.enabledCalled = false;
                        SafeCall(b, static x => x.OnDisable());
                    }
                }
    }

    private void Awaken(Behaviour b)
    {
        if (b.awoken) return;
        // Set before the call, so an Awake that changes its own enabled state does not run again,
        // and one that throws is not retried.
        b.awoken = true;
        SafeCall(b, static x => x.Awake());
    }

    private void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        SafeCall(b, static x => x.OnEnable());
        // Disabling and enabling again before the next RunStarts leaves a single queue entry.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
    }

    /// <summary>Start hooks of behaviours enabled since the last frame (and those enabled by other start hooks).</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            // Start hooks may enable more behaviours; these land in the cleared queue and the
            // outer loop takes them in the same call.
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                // Cleared before the checks, so a behaviour skipped as inactive can be queued
                // again by Enable.
                b.startQueued = false;
                if (b.IsDestroyed || b.started) continue;
                if (!b.isActiveAndEnabled) continue; // started when it is next enabled
                b.started = true;
                SafeCall(b, static x => x.Start());
            }
        }
    }

    /// <summary>All behaviours in hierarchy order (persistent scene first, then scenes in load order).</summary>
    public List<Behaviour> Ordered()
    {
        if (orderedVersion == world.HierarchyVersion) return ordered;
        // Builds a new list instead of refilling the old one, which RunUpdates may still be
        // iterating when a hook changes the hierarchy.
        var list = new List<Behaviour>(ordered.Count);
        foreach (var root in world.Scenes.AllRoots())
            foreach (var go in root.transform.Walk(false))
                foreach (var c in go.components)
                    if (c is Behaviour b) list.Add(b);
        ordered = list;
        orderedVersion = world.HierarchyVersion;
        return ordered;
    }

    public void RunUpdates(bool late)
    {
        var list = Ordered();
        foreach (var b in list)
        {
            // Requiring started keeps Update from running before Start; activity is tested per
            // behaviour because earlier hooks in the pass may change it.
            if (!b.started || !b.isActiveAndEnabled) continue;
            if (late) { if (b.HasLateUpdate) SafeCall(b, static x => x.LateUpdate()); }
            else if (b.HasUpdate) SafeCall(b, static x => x.Update());
        }
    }

    public void Broadcast(Action<Behaviour> hook)
    {
        // Unlike RunUpdates, this also reaches enabled behaviours whose Start has not run yet.
        foreach (var b in Ordered().ToArray())
            if (b.isActiveAndEnabled) SafeCall(b, hook);
    }

    public void SafeCall(Behaviour b, Action<Behaviour> hook)
    {
        // One failing hook is logged and the remaining behaviours still get theirs.
        try { hook(b); }
        catch (Exception e) { Log.Exception(e); }
    }
}
