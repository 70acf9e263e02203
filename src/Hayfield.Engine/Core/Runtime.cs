/*
 * Steps the game a frame at a time and moves components and scene objects through waking,
 * enabling, starting and destruction. Activation runs Awake and OnEnable at once, or when the
 * outermost batch closes, and enabling puts a component in the start queue and in the loop lists
 * for the callbacks its type overrides. Step sets the clocks, then runs starts, fixed steps,
 * updates, late updates and the end-of-frame work, with the systems and sequences between them.
 * Destroy requests only queue up, and take effect near the end of the frame. Exceptions from the
 * component callbacks it wraps are logged, so one failing component does not stop the rest.
 * AllocationMark brackets these calls to tell a probe who allocated.
 */
using System.Reflection;

namespace Hayfield.Engine.Core;

/// <summary>
/// Drives every component: activation, the frame loop, destruction. One runtime per process; tests call
/// <see cref="Reset"/> between cases. Not thread-safe: all game code runs on the main thread.
/// </summary>
public static class Runtime
{
    /// <summary>
    /// Holds the enabled components whose type overrides Update. EnableComponent and
    /// DisableComponent keep this list and the next two in step with EnabledState.
    /// </summary>
    private static readonly PhaseList updates = new();
    private static readonly PhaseList lateUpdates = new();
    private static readonly PhaseList fixedUpdates = new();
    /// <summary>
    /// EnableComponent fills the queue. RunStarts moves it into startBatch before calling Start, so
    /// a Start can queue more components without disturbing the list being walked.
    /// </summary>
    private static readonly List<Component> startQueue = new();
    private static readonly List<Component> startBatch = new();
    // Components made and not started yet: the start queue has room for all of them, so a crowd switched
    // on for the first time in play (a pool's instances) never grows it.
    private static RunCensus unstarted;
    // Likewise the loops have room for every component made that takes part in them.
    private static RunCensus updating, lateUpdating, fixedUpdating;

    /// <summary>
    /// Called from the Component constructor, before derived constructors have run, so it may use
    /// only the type. Made returns the new total: the third component overriding Update makes the
    /// updates list reserve room for at least 3.
    /// </summary>
    internal static void NoteMade(Component c)
    {
        int n = unstarted.Made();
        RunCensus.Reserve(startQueue, n);
        RunCensus.Reserve(startBatch, n);
        var o = GetOverrides(c.GetType());
        if ((o & Overrides.Update) != 0) updates.Reserve(updating.Made());
        if ((o & Overrides.LateUpdate) != 0) lateUpdates.Reserve(lateUpdating.Made());
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdates.Reserve(fixedUpdating.Made());
    }

    /// <summary>
    /// Mirror of NoteMade, run once for each component destroyed. RunStarts already takes a
    /// component out of the unstarted count when it starts, so only those that never started are
    /// taken out here.
    /// </summary>
    private static void NoteGone(Component c)
    {
        if (!c.Started) unstarted.Gone();
        var o = GetOverrides(c.GetType());
        if ((o & Overrides.Update) != 0) updating.Gone();
        if ((o & Overrides.LateUpdate) != 0) lateUpdating.Gone();
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdating.Gone();
    }
    private static readonly List<SceneObject> destroyQueue = new();
    private static readonly List<Component> componentDestroyQueue = new();
    private static readonly List<EngineSystem> systems = new();
    /// <summary>
    /// Objects waiting for the batch to close. The two sets below are working storage for EndBatch
    /// and compare by reference, because EngineObject equality treats any two destroyed objects as
    /// equal.
    /// </summary>
    private static readonly List<SceneObject> deferredActivations = new();
    private static readonly HashSet<SceneObject> deferredSet = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<SceneObject> activatedRoots = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Caches the reflection done by GetOverrides. It is kept across Reset, since a type's
    /// overrides do not change.
    /// </summary>
    private static readonly Dictionary<Type, Overrides> overridesByType = new();
    private static readonly List<Component> broadcastBuffer = new();
    private static int batchDepth;

    /// <summary>
    /// The callbacks a type overrides, combined as bits: Update with LateUpdate is 3. Types without
    /// a loop callback never enter that loop's list.
    /// </summary>
    [Flags]
    private enum Overrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        Pause = 8,
        Quit = 16,
    }

    /// <summary>Raised after a frame's work is done (the app renders and takes screenshots then).</summary>
    public static event Action? FrameEnded;

    public static IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>
    /// During the update loop this still counts the slots of components removed in it and leaves
    /// out those added, as the list settles when the loop ends.
    /// </summary>
    public static int UpdateCount => updates.Count;

    /// <summary>
    /// When set (by a bench), told after each update, system call or frame stage that allocated: who, and
    /// how many bytes. Costs a branch a call when unset.
    /// </summary>
    public static Action<object, long>? AllocationProbe { get; set; }

    /// <summary>Counts resets: what was kept for one runtime is stale once this moves on.</summary>
    public static int Generation { get; private set; }

    /// <summary>
    /// A record of the last Pause call. Step does not read it, so frames go on for as long as the
    /// app calls Step.
    /// </summary>
    public static bool IsPaused { get; private set; }

    public static void AddSystem(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        // Adding a system again is ignored and it keeps its first place in the order.
        if (!systems.Contains(system)) systems.Add(system);
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        // Returns the first match in the order added, which may be a subclass of T.
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    public static void RemoveSystem(EngineSystem system) => systems.Remove(system);

    /// <summary>Clears every object, system and clock: a fresh process, for tests and benches.</summary>
    public static void Reset()
    {
        // Each RunCensus compares itself with this number, so moving it on restarts the component
        // counts at zero on their next use.
        Generation++;
        SceneManager.Reset();
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        deferredActivations.Clear();
        systems.Clear();
        // A batch left open by the old run would otherwise hold back every activation in the next.
        batchDepth = 0;
        IsPaused = false;
        // Drops all subscribers, so a handler wanted after a reset has to be added again.
        FrameEnded = null;
        Sequences.Reset();
        Time.Reset();
        Rendering.Camera.ResetAll();
        Rendering.MeshRenderer.ResetAll();
        // A fresh process starts the shared source from seed 0 (a session then reseeds it from its own seed),
        // so a run does not go on with the numbers the run before it left.
        Maths.GameRandom.Shared.Reseed(0);
    }

    // ---- Batches: objects built together are activated together once built. ----

    /// <summary>While a batch is open, activation of new objects waits until the batch closes.</summary>
    public static void BeginBatch() => batchDepth++;

    public static void EndBatch()
    {
        // A close without an open batch is ignored. Batches nest: after two BeginBatch calls the
        // first EndBatch only lowers the depth to 1, and the second activates.
        if (batchDepth == 0) return;
        if (--batchDepth > 0) return;
        // Activate whole trees from their topmost queued object, so parents wake before children
        // whatever order the builder attached components in. Activation is idempotent per component.
        deferredSet.Clear();
        // The set must be complete before the climb below, since an ancestor may have been queued
        // after its child.
        for (int i = 0; i < deferredActivations.Count; i++) deferredSet.Add(deferredActivations[i]);
        for (int i = 0; i < deferredActivations.Count; i++)
        {
            var o = deferredActivations[i];
            // Climbs to the top instead of stopping at the first parent that is not queued. With A
            // over B over C, and only A and C queued, C still resolves to A.
            for (var p = o.Transform.Parent; p is not null; p = p.Parent)
            {
                if (deferredSet.Contains(p.SceneObject)) o = p.SceneObject;
            }
            // Each tree once: walking it again from every queued child made building a scene quadratic.
            if (!activatedRoots.Add(o)) continue;
            // The object may have been destroyed or switched off since it was queued, or by an
            // Awake earlier in this loop.
            if (o.IsAlive && o.ActiveInHierarchy) ActivateTree(o);
        }
        deferredActivations.Clear();
        deferredSet.Clear();
        activatedRoots.Clear();
    }

    internal static void Activate(SceneObject o)
    {
        if (batchDepth > 0)
        {
            QueueDeferred(o);
            return;
        }
        ActivateTree(o);
    }

    private static void QueueDeferred(SceneObject o)
    {
        // Children are queued too, so their components activate in hierarchy order.
        deferredActivations.Add(o);
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            // A child that is switched off is left out with everything below it. It activates when
            // it is switched on itself.
            if (kids[i].SceneObject.ActiveSelf) QueueDeferred(kids[i].SceneObject);
        }
    }

    private static void ActivateTree(SceneObject o)
    {
        // Checked on each call because callbacks of a parent or an earlier sibling may have
        // destroyed this object or switched it off.
        if (!o.IsAlive || !o.ActiveInHierarchy) return;
        ActivateComponentsOf(o);
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (i >= kids.Count) break;
            var child = kids[i].SceneObject;
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    private static void ActivateComponentsOf(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o.ActiveInHierarchy) return; // an Awake or OnEnable deactivated it
            ActivateOne(list[i]);
        }
    }

    internal static void ActivateComponent(Component c)
    {
        if (batchDepth > 0)
        {
            var o = c.SceneObject;
            // Queues the owner, not the component. EndBatch then walks the owner's tree, and
            // components already awake and enabled pass through unchanged.
            if (!deferredActivations.Contains(o)) deferredActivations.Add(o);
            return;
        }
        ActivateOne(c);
    }

    /// <summary>Prepares the components of every switched-off object in the tree (see <see cref="Component.PrepareWhileOff"/>).</summary>
    internal static void PrepareWhileOff(SceneObject o) => PrepareWhileOff(o, parentActive: o.Transform.Parent is not { } p || p.SceneObject.ActiveInHierarchy);

    private static void PrepareWhileOff(SceneObject o, bool parentActive)
    {
        // An object that is on under a parent that is off counts as off: false and true give
        // false, so its components are prepared too.
        bool active = parentActive && o.ActiveSelf;
        if (!active)
        {
            var list = o.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].IsAlive) list[i].PrepareWhileOff();
            }
        }
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) PrepareWhileOff(kids[i].SceneObject, active);
    }

    private static void ActivateOne(Component c)
    {
        if (!c.IsAlive) return;
        if (!c.Awoken)
        {
            // Set before the call, so an activation triggered from inside Awake does not run Awake
            // twice.
            c.Awoken = true;
            var b = AllocationMark.Take();
            try { c.Awake(); }
            catch (Exception e) { Log.Error($"Awake failed: {e}", c); }
            b.Report(c);
            // Awake may have destroyed the component or switched its object off. Awoken stays
            // true, so the next activation goes straight to enabling.
            if (!c.IsAlive || !c.SceneObject.ActiveInHierarchy) return;
        }
        // A component that is switched off still gets its Awake. If Awake itself switched it on,
        // EnableComponent has already run and returns at once here.
        if (c.Enabled) EnableComponent(c);
    }

    internal static void EnableComponent(Component c)
    {
        if (c.EnabledState || !c.IsAlive) return;
        // Set before OnEnable, as are the list entries below, so that an OnEnable which disables
        // its own component finds all of it in place to undo.
        c.EnabledState = true;
        var o = GetOverrides(c.GetType());
        if ((o & Overrides.Update) != 0) updates.Add(c);
        if ((o & Overrides.LateUpdate) != 0) lateUpdates.Add(c);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdates.Add(c);
        // StartQueued keeps a component that is switched off and on again before its Start from
        // being queued twice.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
        var b = AllocationMark.Take();
        try { c.OnEnable(); }
        catch (Exception e) { Log.Error($"OnEnable failed: {e}", c); }
        b.Report(c);
    }

    internal static void DisableComponent(Component c)
    {
        if (!c.EnabledState) return;
        // Cleared before OnDisable so that each enable is matched by one OnDisable. The start
        // queue is left alone, and RunStarts drops the entry if the component is still off by
        // then.
        c.EnabledState = false;
        var o = GetOverrides(c.GetType());
        if ((o & Overrides.Update) != 0) updates.Remove(c);
        if ((o & Overrides.LateUpdate) != 0) lateUpdates.Remove(c);
        if ((o & Overrides.FixedUpdate) != 0) fixedUpdates.Remove(c);
        var b = AllocationMark.Take();
        try { c.OnDisable(); }
        catch (Exception e) { Log.Error($"OnDisable failed: {e}", c); }
        b.Report(c);
    }

    internal static void Deactivate(SceneObject o)
    {
        // Sequences stop when their object goes inactive, even if it is re-activated right after.
        Sequences.StopOwnedByObject(o);
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++) DisableComponent(list[i]);
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            if (i >= kids.Count) break;
            var child = kids[i].SceneObject;
            // Children that are switched off themselves had their components disabled earlier.
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    // ---- Destruction ----

    internal static void Destroy(SceneObject? o)
    {
        // PendingDestroy keeps an object from being queued twice. It stays alive and usable until
        // FlushDestroyed.
        if (o is null || !o.IsAlive || o.PendingDestroy) return;
        o.PendingDestroy = true;
        destroyQueue.Add(o);
    }

    internal static void DestroyComponent(Component? c)
    {
        if (c is null || !c.IsAlive) return;
        // A component may be queued more than once. DestroyComponentNow finds it dead the second
        // time and returns.
        componentDestroyQueue.Add(c);
    }

    internal static void DestroyNow(SceneObject? o)
    {
        if (o is null || !o.IsAlive) return;
        // The order matters: OnDisable across the tree, then OnDestroy, then unlinking, then
        // marking dead. A dead object equals null, so marking it earlier would make references
        // within the tree read as none inside those callbacks.
        if (o.ActiveInHierarchy) Deactivate(o);
        CallDestroy(o);
        var parent = o.Transform.Parent;
        // Only the top of the tree needs unlinking, as everything below it is destroyed with it.
        if (parent is not null) parent.RemoveChildOnDestroy(o.Transform);
        else o.Scene?.RemoveRoot(o);
        MarkDestroyedTree(o);
    }

    private static void CallDestroy(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            NoteGone(c);
            // A component that never woke gets no OnDestroy, but it was counted when made and so
            // has to leave the counts above.
            if (!c.Awoken) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Error($"OnDestroy failed: {e}", c); }
        }
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) CallDestroy(kids[i].SceneObject);
    }

    private static void MarkDestroyedTree(SceneObject o)
    {
        // Deactivate stops sequences before it calls OnDisable, and an OnDisable or OnDestroy can
        // start new ones while the object is still alive. This ends those as well.
        Sequences.StopOwnedByObject(o);
        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) MarkDestroyedTree(kids[i].SceneObject);
        o.MarkDestroyed();
    }

    private static void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive) return;
        DisableComponent(c);
        Sequences.StopOwnedBy(c);
        NoteGone(c);
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Error($"OnDestroy failed: {e}", c); }
        }
        c.MarkDestroyed();
        c.SceneObject.ComponentList.Remove(c);
    }

    private static void FlushDestroyed()
    {
        // Count is read on each pass, so a component queued by another's OnDestroy goes in the
        // same flush.
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        // Objects come second, so those queued by the component pass are destroyed now. A single
        // component queued during this loop waits for the next frame's flush.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    // ---- The frame ----

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        // NaN, infinite and negative durations count as a frame of zero length.
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        // Game clocks take the capped time, RealtimeSinceStartup the full time. With a cap of 0.1,
        // a stall of 2 seconds moves UnscaledTime by 0.1 and RealtimeSinceStartup by 2.
        float raw = Math.Min(unscaledDelta, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = raw;
        Time.UnscaledTime += raw;
        Time.RealtimeSinceStartup += unscaledDelta;
        // At a TimeScale of 0 no fixed time builds up, but Update and LateUpdate still run, with a
        // DeltaTime of 0.
        float scaled = raw * Time.TimeScale;

        for (int i = 0; i < systems.Count; i++)
        {
            var b = AllocationMark.Take();
            systems[i].BeginFrame();
            b.Report(systems[i]);
        }
        // RunPhase skips components that have not started, so starts come first to let new ones
        // take part in this frame's fixed steps.
        RunStarts();

        // Fixed steps catch up with scaled game time.
        Time.FixedAccumulator += scaled;
        float fdt = Time.FixedDeltaTime;
        int guard = 0;
        // With a step of 0.02, an accumulator of 0.05 gives two steps and carries 0.01 over. The
        // small tolerance lets a step run when rounding left the sum just short of it, and the
        // guard allows at most 64 steps a frame.
        while (Time.FixedAccumulator >= fdt - 1e-7 && guard++ < 64)
        {
            Time.FixedAccumulator -= fdt;
            Time.FixedStepCount++;
            Time.FixedTimeExact += fdt;
            Time.InFixedStep = true;
            // Fixed updates see the fixed clock and step length. Both are set back to the frame's
            // values after the loop.
            Time.GameTimeExact = Time.FixedTimeExact;
            Time.DeltaTime = fdt;
            RunPhase(fixedUpdates, 2);
            for (int i = 0; i < systems.Count; i++)
        {
            var b = AllocationMark.Take();
            systems[i].FixedStep(fdt);
            b.Report(systems[i]);
        }
            Time.InFixedStep = false;
            // InFixedStep is already false here, but DeltaTime and GameTimeExact still hold the
            // fixed step's values.
            Sequences.ResumeFixedStep();
        }
        // Once the limit is reached the remaining backlog is dropped, so a slow frame does not
        // load the following ones with ever more steps.
        if (guard >= 64) Time.FixedAccumulator = 0;

        // The frame clock moves by the full scaled time while the fixed clock moves in whole
        // steps: after 0.05 with steps of 0.02 they stand at 0.05 and 0.04.
        Time.FrameTimeExact += scaled;
        Time.DeltaTime = scaled;
        Time.GameTimeExact = Time.FrameTimeExact;

        // Run again for components enabled during the fixed steps, so they start before this
        // frame's updates.
        RunStarts();
        RunPhase(updates, 0);
        var seq = AllocationMark.Take();
        Sequences.ResumeFramePhase();
        seq.Report("sequences");
        for (int i = 0; i < systems.Count; i++)
        {
            var b = AllocationMark.Take();
            systems[i].AfterUpdate(scaled);
            b.Report(systems[i]);
        }
        RunPhase(lateUpdates, 1);
        var tail = AllocationMark.Take();
        Sequences.ResumeEndOfFrame();
        // Comes after the late updates and end-of-frame sequences, so an object destroyed earlier
        // in the frame stays alive for them. A Destroy called from EndFrame or a FrameEnded
        // handler waits for the next frame.
        FlushDestroyed();
        SceneManager.ProcessPendingLoad();
        tail.Report("end of frame: sequences, destroys, loads");
        for (int i = 0; i < systems.Count; i++)
        {
            var b = AllocationMark.Take();
            systems[i].EndFrame();
            b.Report(systems[i]);
        }
        var ended = AllocationMark.Take();
        FrameEnded?.Invoke();
        ended.Report("frame ended handlers");
    }


    private static void RunStarts()
    {
        // Repeats until nothing is queued, so components enabled by a Start are started in this
        // same call.
        while (startQueue.Count > 0)
        {
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                c.StartQueued = false;
                // A component disabled since it was queued is dropped here. Its StartQueued is now
                // false, so enabling it again queues it anew.
                if (!c.IsAlive || c.Started || !c.EnabledState) continue;
                c.Started = true;
                unstarted.Gone();
                var b = AllocationMark.Take();
                try { c.Start(); }
                catch (Exception e) { Log.Error($"Start failed: {e}", c); }
                b.Report(c);
            }
            startBatch.Clear();
        }
    }

    /// <summary>
    /// The phase picks the callback: 0 for Update, 1 for LateUpdate, anything else for FixedUpdate.
    /// It has to match the list passed in.
    /// </summary>
    private static void RunPhase(PhaseList list, int phase)
    {
        list.BeginIteration();
        try
        {
            // The count holds for the whole loop: while iterating, PhaseList turns removals into
            // empty slots and keeps additions aside.
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                // Empty slots are components removed during this loop. One enabled since the last
                // RunStarts is in the list but not started, so it waits for a later frame.
                if (c is null || !c.Started || !c.EnabledState) continue;
                try
                {
                    var b = AllocationMark.Take();
                    switch (phase)
                    {
                        case 0: c.Update(); break;
                        case 1: c.LateUpdate(); break;
                        default: c.FixedUpdate(); break;
                    }
                    b.Report(c);
                }
                catch (Exception e)
                {
                    Log.Error($"{(phase == 0 ? "Update" : phase == 1 ? "LateUpdate" : "FixedUpdate")} failed: {e}", c);
                }
            }
        }
        finally
        {
            // If an exception escaped without this call, the list would go on counting as
            // iterating and hold back later additions.
            list.EndIteration();
        }
    }

    // ---- App moments ----

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static void Pause(bool paused)
    {
        // Repeated reports of the same state are ignored, so components hear only changes.
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(Overrides.Pause, paused);
    }

    public static void Quit() => Broadcast(Overrides.Quit, false);

    private static void Broadcast(Overrides which, bool flag)
    {
        broadcastBuffer.Clear();
        // Components are gathered before any is called, since a callback may create or destroy
        // objects.
        foreach (var scene in SceneManager.SearchOrder)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(broadcastBuffer, false);
        }
        for (int i = 0; i < broadcastBuffer.Count; i++)
        {
            var c = broadcastBuffer[i];
            // An earlier callback may have destroyed this component. EnabledState is not checked,
            // so a disabled component in the buffer is still told.
            if (!c.IsAlive || !c.Awoken || (GetOverrides(c.GetType()) & which) == 0) continue;
            try
            {
                if (which == Overrides.Pause) c.OnApplicationPause(flag);
                else c.OnApplicationQuit();
            }
            catch (Exception e) { Log.Error($"App callback failed: {e}", c); }
        }
        // Keeps the buffer from holding on to components until the next broadcast.
        broadcastBuffer.Clear();
    }

    private static Overrides GetOverrides(Type t)
    {
        if (overridesByType.TryGetValue(t, out var o)) return o;
        o = Overrides.None;
        if (Declared(t, nameof(Component.Update))) o |= Overrides.Update;
        if (Declared(t, nameof(Component.LateUpdate))) o |= Overrides.LateUpdate;
        if (Declared(t, nameof(Component.FixedUpdate))) o |= Overrides.FixedUpdate;
        if (Declared(t, nameof(Component.OnApplicationPause))) o |= Overrides.Pause;
        if (Declared(t, nameof(Component.OnApplicationQuit))) o |= Overrides.Quit;
        overridesByType[t] = o;
        return o;
    }

    private static bool Declared(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // True when the method found is an override of Component's own and was declared in a
        // derived class. If A overrides Update and B extends A without doing so, B counts too, as
        // the method found belongs to A. A method that merely hides the name has a different base
        // definition and does not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Where the thread's allocation count stood when taken, while <see cref="Runtime.AllocationProbe"/> is set;
/// <see cref="Report"/> tells the probe what was allocated since. Nothing is counted while the probe is unset.
/// </summary>
internal readonly struct AllocationMark
{
    /// <summary>
    /// The thread's byte count when taken, or -1 when no probe was set, which makes Report do
    /// nothing.
    /// </summary>
    private readonly long start;

    private AllocationMark(long start) => this.start = start;

    public static AllocationMark Take() => new(Runtime.AllocationProbe is null ? -1 : GC.GetAllocatedBytesForCurrentThread());

    public void Report(object? who)
    {
        if (start < 0 || who is null) return;
        // Includes whatever nested calls allocated: bytes used by an OnEnable inside an Update are
        // reported for both components.
        long used = GC.GetAllocatedBytesForCurrentThread() - start;
        if (used > 0) Runtime.AllocationProbe?.Invoke(who, used);
    }
}
