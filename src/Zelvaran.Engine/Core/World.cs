/*
 * Tracks the live objects and components and drives their life cycle from registration to
 * destruction. Register wakes a component at once or, while an awake batch is open, leaves it to
 * EndAwakeBatch; enabling then queues its start and adds it to the per-frame lists its callbacks
 * ask for. RunStarts must run before a component gets fixed, normal or late updates, since those
 * passes skip what has not started. QueueDestroy only marks and lists, FlushDestroyed does the
 * work, and the dead entries leave the main lists at the next read that sweeps. State is static
 * and without locks, and component callbacks may re-enter these methods, so flags are set before
 * the calls and loops walk copies or indexes.
 */
namespace Zelvaran.Engine;

/// <summary>The live objects, components and routines of the process, and the per-frame passes over them.</summary>
internal static class World
{
    private static readonly List<GameObject> Objects = new();
    private static readonly List<Component> Components = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<EngineObject> PendingDestroy = new();
    private static readonly List<Routine> Routines = new();
    private static readonly List<Component> DeferredAwake = new();
    private static readonly CallbackList FixedUpdaters = new();
    private static readonly CallbackList Updaters = new();
    private static readonly CallbackList LateUpdaters = new();
    private static readonly CallbackList GuiDrawers = new();
    private static int _awakeBatchDepth;
    /// <summary>
    /// Tells Snapshot to copy the list again. It is apart from the sweep flag because FindAll can
    /// sweep first, and the old snapshot would still hold the destroyed components.
    /// </summary>
    private static bool _componentsDirty;
    // Destroyed objects and components leave their lists in one sweep, not one search each.
    private static bool _objectsNeedSweep;
    private static bool _componentsNeedSweep;
    /// <summary>
    /// Raised before use, so the first component gets 1. Reset leaves it alone, so numbers are not
    /// reused after a reset.
    /// </summary>
    private static long _nextSequence;
    private static Component[] _snapshot = Array.Empty<Component>();

    internal static IReadOnlyList<GameObject> AllObjects
    {
        get
        {
            // What is returned is the live list, not a copy: a caller that registers objects while
            // enumerating it makes the enumeration throw.
            SweepObjects();
            return Objects;
        }
    }

    /// <summary>How many components each frame pass walks (fixed update, update, late update, GUI).</summary>
    internal static (int Fixed, int Update, int Late, int Gui) CallbackCounts =>
        (FixedUpdaters.Count, Updaters.Count, LateUpdaters.Count, GuiDrawers.Count);

    /// <summary>Counts the changes that can turn an object's <see cref="GameObject.ActiveInHierarchy"/> (an active
    /// flag, a parent, a destruction); an object keeps its answer while the count stays. It only grows, across
    /// resets too, so an answer kept from before a reset is never taken for a fresh one.</summary>
    internal static long HierarchyEpoch { get; private set; }

    internal static void HierarchyChanged() => HierarchyEpoch++;

    public static void Register(GameObject go) => Objects.Add(go);

    public static void Register(Component c)
    {
        c.Sequence = ++_nextSequence;
        Components.Add(c);
        _componentsDirty = true;
        if (_awakeBatchDepth > 0)
        {
            c.AwakeDeferred = true;
            DeferredAwake.Add(c);
        }
        else Wake(c);
    }

    public static void BeginAwakeBatch() => _awakeBatchDepth++;

    /// <summary>True while the components of a closed awake batch wake (a scene build's colliders, say), so that
    /// systems can gather what they would otherwise redo for each of them.</summary>
    internal static bool InBulkWake { get; private set; }

    /// <summary>
    /// Only the call that closes the outermost batch wakes anything: after two begins, the first
    /// end leaves the depth at 1 and returns, the second reaches 0 and runs the list.
    /// </summary>
    public static void EndAwakeBatch()
    {
        if (--_awakeBatchDepth > 0) return;
        // Components added by the awakes themselves join the list and wake in order too.
        bool outer = !InBulkWake;
        InBulkWake = true;
        try
        {
            for (int i = 0; i < DeferredAwake.Count; i++)
            {
                // Cleared before waking, because Wake passes over a component whose object is
                // inactive; OnActiveChanged can then defer it again in a later batch.
                DeferredAwake[i].AwakeDeferred = false;
                Wake(DeferredAwake[i]);
            }
            DeferredAwake.Clear();
        }
        finally
        {
            // An awake may open and close a batch of its own; that inner call must leave the flag
            // set, as the outer loop is still waking components.
            if (outer) InBulkWake = false;
        }
    }

    private static void Wake(Component c)
    {
        if (c.IsDestroyed || c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        // Set before the callback, so a re-entrant Wake returns at the guard above. If the awake
        // throws, Invoke logs it and the component still counts as awoken and goes on to be
        // enabled.
        c.Awoken = true;
        Invoke(c, static x => x.CallAwake());
        if (c.IsDestroyed || c.DestroyQueued) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
    }

    private static void CallEnable(Component c)
    {
        if (c.EnableCalled) return;
        c.EnableCalled = true;
        // Queued for its start once: a component turned off and on again before RunStarts still
        // has StartPending set, so it gets no second entry.
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            PendingStart.Add(c);
        }
        // Joined before the callback: if OnEnable turns the component off again, CallDisable finds
        // it in the lists and takes it out. Joining afterwards would put a disabled component
        // back.
        JoinPasses(c);
        Invoke(c, static x => x.CallOnEnable());
    }

    private static void CallDisable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        LeavePasses(c);
        Invoke(c, static x => x.CallOnDisable());
    }

    private static void JoinPasses(Component c)
    {
        var cb = c.Callbacks;
        if (cb.FixedUpdate) FixedUpdaters.Add(c);
        // A process that shows nothing leaves out what only serves the eye (leaving, it is not there to remove).
        bool shown = !cb.OnlyForTheEye || !Application.IsBatchMode;
        if (cb.Update && shown) Updaters.Add(c);
        if (cb.LateUpdate && shown) LateUpdaters.Add(c);
        if (cb.OnGui) GuiDrawers.Add(c);
    }

    private static void LeavePasses(Component c)
    {
        var cb = c.Callbacks;
        if (cb.FixedUpdate) FixedUpdaters.Remove(c);
        if (cb.Update) Updaters.Remove(c);
        if (cb.LateUpdate) LateUpdaters.Remove(c);
        if (cb.OnGui) GuiDrawers.Remove(c);
    }

    /// <summary>
    /// A component not yet awoken is left alone, since Wake reads its enabled state itself. Turning
    /// a component off here does not stop its routines; deactivating its object does.
    /// </summary>
    public static void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.Awoken) return;
        if (c.IsActiveAndEnabled) CallEnable(c);
        else CallDisable(c);
    }

    public static void OnActiveChanged(GameObject go, bool active)
    {
        // Walks a copy, as the callbacks may add or remove components of this object. Children are
        // not visited here.
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (!c.Awoken)
                {
                    if (_awakeBatchDepth > 0)
                    {
                        if (!c.AwakeDeferred)
                        {
                            c.AwakeDeferred = true;
                            DeferredAwake.Add(c);
                        }
                    }
                    else Wake(c);
                }
                else if (c.Enabled) CallEnable(c);
            }
            else
            {
                CallDisable(c);
                StopRoutines(c);
            }
        }
    }

    /// <summary>
    /// Lists parents before their children, depth first: a root A with children B and C, where B
    /// holds D, gives A, B, D, C. DestroyNow relies on this order.
    /// </summary>
    public static List<GameObject> CollectHierarchy(GameObject root)
    {
        var list = new List<GameObject>();
        void Walk(GameObject g)
        {
            list.Add(g);
            foreach (var ch in g.Transform.Children) Walk(ch.GameObject);
        }
        Walk(root);
        return list;
    }

    public static void QueueDestroy(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go when !go.IsDestroyed && !go.DestroyQueued:
                go.DestroyQueued = true;
                PendingDestroy.Add(go);
                break;
            case Component c when !c.IsDestroyed && !c.DestroyQueued:
                c.DestroyQueued = true;
                PendingDestroy.Add(c);
                break;
        }
    }

    /// <summary>End-of-frame destruction of everything queued this frame (and what it queues meanwhile).</summary>
    public static void FlushDestroyed()
    {
        // The count is read again on each turn, so what a destroy callback queues is destroyed in
        // this same flush; a foreach would throw when the list grew.
        for (int i = 0; i < PendingDestroy.Count; i++)
        {
            switch (PendingDestroy[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        PendingDestroy.Clear();
    }

    /// <summary>Destroys an object and its children at once (scene unloads, shutdown).</summary>
    public static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var all = CollectHierarchy(go);
        // Disable first, then destroy, children after their parents, as one unit.
        foreach (var g in all)
            foreach (var c in g.Components.ToArray())
                if (!c.IsDestroyed) CallDisable(c);
        foreach (var g in all)
        {
            // The components stay in their object's own list, since the whole object goes; only a
            // component destroyed by itself is detached.
            foreach (var c in g.Components.ToArray()) DestroyComponentNow(c, detach: false);
            g.IsDestroyed = true;
            HierarchyChanged();
            _objectsNeedSweep = true;
        }
        // Only the top object is unhooked from its parent or scene; those below keep their links
        // to each other.
        if (go.Transform.Parent != null) go.Transform.Parent.DetachChild(go.Transform);
        else go.Scene.RemoveRoot(go);
    }

    private static void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        CallDisable(c);
        StopRoutines(c);
        // A component that never woke gets no destroy callback, so the callback can count on its
        // awake having been called.
        if (c.Awoken) Invoke(c, static x => x.CallOnDestroy());
        c.IsDestroyed = true;
        // The destroy callback may have enabled the component again and so rejoined the passes.
        // With IsDestroyed now set, RefreshEnabled and Wake refuse it, so this removal is final.
        LeavePasses(c);
        _componentsNeedSweep = true;
        _componentsDirty = true;
        if (detach) c.GameObject.RemoveComponent(c);
    }

    private static void SweepObjects()
    {
        if (!_objectsNeedSweep) return;
        Objects.RemoveAll(static g => g.IsDestroyed);
        _objectsNeedSweep = false;
    }

    private static void SweepComponents()
    {
        if (!_componentsNeedSweep) return;
        Components.RemoveAll(static c => c.IsDestroyed);
        _componentsNeedSweep = false;
    }

    /// <summary>
    /// The array is replaced when stale, not altered, so a Broadcast under way keeps walking its
    /// own copy while a callback registers components.
    /// </summary>
    private static Component[] Snapshot()
    {
        SweepComponents();
        if (_componentsDirty)
        {
            _snapshot = Components.ToArray();
            _componentsDirty = false;
        }
        return _snapshot;
    }

    public static void RunStarts()
    {
        // Starts may create or enable further components; these form the next batch and start
        // within this same call.
        while (PendingStart.Count > 0)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var c in batch)
            {
                // Cleared even when the start is skipped below, or CallEnable would not queue the
                // component again once it is enabled.
                c.StartPending = false;
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // started when it is enabled again
                c.Started = true;
                Invoke(c, static x => x.CallStart());
            }
        }
    }

    public static void RunFixedUpdate()
    {
        // Both checks are made at the moment of the call, as an earlier callback in the same pass
        // may have disabled this component.
        foreach (var c in FixedUpdaters.Snapshot())
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.CallFixedUpdate());
    }

    public static void RunUpdate()
    {
        foreach (var c in Updaters.Snapshot())
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.CallUpdate());
    }

    public static void RunLateUpdate()
    {
        foreach (var c in LateUpdaters.Snapshot())
            if (c.Started && c.IsActiveAndEnabled) Invoke(c, static x => x.CallLateUpdate());
    }

    public static void RunGui()
    {
        // Unlike the update passes, this does not ask for Started, so a component enabled after
        // RunStarts can draw before its start.
        foreach (var c in GuiDrawers.Snapshot())
            if (c.IsActiveAndEnabled) Invoke(c, static x => x.CallOnGui());
    }

    public static void Broadcast(Action<Component> call)
    {
        // Reaches disabled components and those on inactive objects too, as long as they have
        // awoken.
        foreach (var c in Snapshot())
            if (!c.IsDestroyed && c.Awoken) Invoke(c, call);
    }

    public static void StartRoutine(Routine r)
    {
        Routines.Add(r);
        // The first step runs inside this call, before the caller gets control back.
        r.Step();
    }

    public static void StopRoutines(Component owner)
    {
        // Stopped routines stay listed until RunRoutines removes those that are done, so stopping
        // some during that pass does not shift its indexes.
        foreach (var r in Routines)
            if (r.Owner == owner) r.Stop();
    }

    public static void RunRoutines()
    {
        int frame = Time.FrameCount;
        // Fixed up front, so routines started during the pass are not resumed by it: with three
        // listed and the first starting a fourth, only indexes 0 to 2 are visited. The second
        // bound in the loop covers a list that shrinks meanwhile.
        int count = Routines.Count;
        for (int i = 0; i < count && i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (!r.IsDone && r.LastStepFrame != frame) r.Resume();
        }
        Routines.RemoveAll(static r => r.IsDone);
    }

    public static GameObject? FindObject(string name)
    {
        SweepObjects();
        // The first match in registration order wins when names repeat; inactive objects are not
        // found.
        foreach (var g in Objects)
            if (!g.IsDestroyed && g.Name == name && g.ActiveInHierarchy) return g;
        return null;
    }

    public static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds what <see cref="FindAll{T}(bool)"/> finds, in the same order, to a list the caller keeps.</summary>
    public static void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        // The list is added to, not cleared, so a caller that reuses it must empty it first.
        SweepComponents();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) into.Add(t);
    }

    /// <summary>Runs a callback, logging rather than propagating what it throws, as the frame must go on.</summary>
    public static void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Write(c.GetType().Name + ": " + ex.GetType().Name + ": " + ex.Message, LogKind.Exception,
                ex.StackTrace ?? string.Empty);
        }
    }

    public static void Reset()
    {
        // Destroying the roots takes their children along. The copy allows for callbacks that
        // register new objects; whatever they add is dropped by the clears below without destroy
        // callbacks.
        foreach (var g in Objects.ToArray())
            if (g.Transform.Parent == null) DestroyNow(g);
        Objects.Clear();
        Components.Clear();
        PendingStart.Clear();
        PendingDestroy.Clear();
        Routines.Clear();
        DeferredAwake.Clear();
        FixedUpdaters.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        GuiDrawers.Clear();
        _awakeBatchDepth = 0;
        InBulkWake = false;
        // Makes the next Snapshot replace the old array, which still refers to the destroyed
        // components.
        _componentsDirty = true;
        _objectsNeedSweep = false;
        _componentsNeedSweep = false;
    }
}
