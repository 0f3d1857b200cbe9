/*
 * Drives component callbacks from activation to destruction. Node reports added components and
 * activity changes here; those paths run Awake and OnEnable and enter the component in the frame
 * lists its type's traits ask for. The Run methods then walk these lists, but a component gets no
 * frame callback until RunPendingStarts has set its started flag. Slot numbers stored on the
 * component link it to its list entries, so both must change together. Destroy requests wait in a
 * queue that FlushDestroys empties. State is static and unlocked, and callback exceptions are
 * logged so the remaining components still run.
 */
namespace Engine;

/// <summary>
/// The engine's bookkeeping of component callbacks. Frame lists keep the order in which components were enabled;
/// removal leaves a hole that is compacted after the pass, so callbacks may add or remove components safely.
/// </summary>
internal static class Lifecycle
{
    /// <summary>
    /// Append-only between compactions: an entry's index is the slot its component remembers, so
    /// entries may move only through Compact, which reports each new index.
    /// </summary>
    internal sealed class CallList
    {
        public Component?[] items = new Component?[64];
        public int count;
        public int holes;

        /// <summary>
        /// Returns the slot the caller must store for later removal. A full array doubles, 64 to
        /// 128, which replaces items, so a loop holding the old array has to fetch it again.
        /// </summary>
        public int Add(Component c)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count] = c;
            return count++;
        }

        /// <summary>
        /// A slot of -1 means the component was not in this list, so Disable can call this for all
        /// three lists without checking traits. The count stays unchanged because a running pass
        /// may still be indexing the array.
        /// </summary>
        public void RemoveAt(int slot)
        {
            if (slot < 0 || slot >= count) return;
            items[slot] = null;
            holes++;
        }

        /// <summary>
        /// Slides live entries down over the holes and keeps their order. With [A, null, C], C
        /// moves from slot 2 to slot 1, setSlot records 1, and count becomes 2.
        /// </summary>
        public void Compact(Func<Component, int> getSlot, Action<Component, int> setSlot)
        {
            if (holes == 0) return;
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                if (w != r) { items[w] = c; setSlot(c, w); }
                w++;
            }
            // The tail still holds old references after the slide; clearing it lets removed
            // components be collected.
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }

        public void Clear() { Array.Clear(items, 0, count); count = 0; holes = 0; }
    }

    internal static readonly CallList updates = new(), lateUpdates = new(), fixedUpdates = new();
    private static readonly List<Component> s_pendingStart = new();
    private static readonly List<object> s_destroyQueue = new();
    /// <summary>
    /// Depth of nested Run passes, shared by the three lists; compaction waits until it is back to
    /// zero.
    /// </summary>
    internal static int iterating;

    /// <summary>
    /// Forgets registrations and queued work without calling OnDisable or OnDestroy.
    /// </summary>
    internal static void Reset()
    {
        updates.Clear(); lateUpdates.Clear(); fixedUpdates.Clear();
        s_pendingStart.Clear(); s_destroyQueue.Clear();
        iterating = 0;
    }

    /// <summary>
    /// Needs c._node set beforehand. Traits are stored first because Enable reads them to choose
    /// the frame lists. On an inactive node, Awake waits for OnNodeActivated.
    /// </summary>
    public static void OnComponentAdded(Component c)
    {
        c._traits = ComponentTraits.Of(c.GetType());
        if (c._node!.activeInHierarchy) AwakeAndEnable(c);
    }

    public static void OnNodeActivated(Node n)
    {
        // Iterates over a copy because an Awake or OnEnable may add or remove components on this
        // node.
        foreach (var c in n._components.ToArray())
            if (!c.isDestroyed && !c._pendingDestroy) AwakeAndEnable(c);
    }

    /// <summary>
    /// Handles one node only; the callers in Node walk the subtree and clear the active flag before
    /// calling.
    /// </summary>
    public static void OnNodeDeactivated(Node n)
    {
        foreach (var c in n._components.ToArray())
        {
            if (c._enabledCalled) Disable(c);
            // A hidden node runs nothing: its coroutines end here and are not resumed when it is shown again.
            c.StopAllCoroutines();
        }
    }

    private static void AwakeAndEnable(Component c)
    {
        if (!c._awoken)
        {
            // Set before the call, so a nested activation during Awake cannot run Awake a second
            // time.
            c._awoken = true;
            Safe(c, "Awake", static x => x.Awake());
            // Awake may have destroyed the component or switched its node off, in which case
            // OnEnable must not follow.
            if (c.isDestroyed || c._node == null || !c._node.activeInHierarchy) return;
        }
        if (c.enabled && !c._enabledCalled) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c._enabledCalled || c.isDestroyed) return;
        // Set before OnEnable runs, so OnEnable can disable the component again and Disable will
        // undo the registrations.
        c._enabledCalled = true;
        var t = c._traits!;
        if (t.update) c._updateSlot = updates.Add(c);
        if (t.lateUpdate) c._lateSlot = lateUpdates.Add(c);
        if (t.fixedUpdate) c._fixedSlot = fixedUpdates.Add(c);
        // Disabling and enabling again before the first Start can queue the component twice; the
        // started check in RunPendingStarts keeps Start to one call.
        if (!c._started) s_pendingStart.Add(c);
        Safe(c, "OnEnable", static x => x.OnEnable());
    }

    public static void Disable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        // Slots are reset to -1 so that a later Disable cannot clear an entry that by then belongs
        // to another component.
        updates.RemoveAt(c._updateSlot); c._updateSlot = -1;
        lateUpdates.RemoveAt(c._lateSlot); c._lateSlot = -1;
        fixedUpdates.RemoveAt(c._fixedSlot); c._fixedSlot = -1;
        Safe(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>
    /// The pending flag keeps a target from being queued twice; a repeated request falls through
    /// the switch and does nothing.
    /// </summary>
    public static void QueueDestroy(object target)
    {
        switch (target)
        {
            case Node n when !n._pendingDestroy: n._pendingDestroy = true; s_destroyQueue.Add(n); break;
            case Component c when !c._pendingDestroy: c._pendingDestroy = true; s_destroyQueue.Add(c); break;
        }
    }

    /// <summary>
    /// Order matters: OnDisable, then coroutine stop, then OnDestroy, and only then isDestroyed, so
    /// OnDestroy still sees an undestroyed component. One that never awoke gets no OnDestroy. Pass
    /// detach as false when the whole node is going down and its component list can stay.
    /// </summary>
    public static void DestroyComponentNow(Component c, bool detach)
    {
        if (c.isDestroyed) return;
        c._pendingDestroy = true;
        if (c._enabledCalled) Disable(c);
        c.StopAllCoroutines();
        if (c._awoken) Safe(c, "OnDestroy", static x => x.OnDestroy());
        c.isDestroyed = true;
        if (detach) c._node?.RemoveComponentInternal(c);
    }

    /// <summary>Calls Start on every component enabled since the last pass; starts added meanwhile run too.</summary>
    public static void RunPendingStarts()
    {
        // Indexed with a live Count because a Start may enable more components and grow the list,
        // which would break a foreach.
        for (int i = 0; i < s_pendingStart.Count; i++)
        {
            var c = s_pendingStart[i];
            if (c._started || c.isDestroyed || !c.isActiveAndEnabled) continue;
            c._started = true;
            Safe(c, "Start", static x => x.Start());
        }
        // Components disabled before their start stay pending for when they are enabled again.
        s_pendingStart.RemoveAll(static c => c._started || c.isDestroyed);
    }

    public static bool HasPendingStart(Component c) => !c._started;

    public static void RunUpdates() => Run(updates, 0);
    public static void RunLateUpdates() => Run(lateUpdates, 1);
    public static void RunFixedUpdates() => Run(fixedUpdates, 2);

    private static void Run(CallList list, int kind)
    {
        iterating++;
        int n = list.count; // components enabled during the pass wait for the next frame
        var items = list.items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            // Null is a hole left by a removal. An unstarted component was enabled after the last
            // start pass and is skipped until its Start has run.
            if (c == null || !c._started) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{(kind == 0 ? "Update" : kind == 1 ? "LateUpdate" : "FixedUpdate")} of {c}");
            }
            // An Add during the callback may have resized the array. Removals then write their
            // null into the new one, so reading the old one would still call removed components.
            items = list.items;
        }
        iterating--;
        // Compacting inside a nested pass would shift entries under the outer loop's index, so
        // only the outermost pass does it.
        if (iterating == 0)
        {
            switch (kind)
            {
                case 0: list.Compact(static c => c._updateSlot, static (c, s) => c._updateSlot = s); break;
                case 1: list.Compact(static c => c._lateSlot, static (c, s) => c._lateSlot = s); break;
                default: list.Compact(static c => c._fixedSlot, static (c, s) => c._fixedSlot = s); break;
            }
        }
    }

    /// <summary>End of frame: destroy everything queued, including what OnDestroy queues meanwhile.</summary>
    public static void FlushDestroys()
    {
        // A child queued separately from its parent may already be gone when its turn comes; the
        // isDestroyed checks in both destroy methods make that a no-op.
        for (int i = 0; i < s_destroyQueue.Count; i++)
        {
            switch (s_destroyQueue[i])
            {
                case Node n: n.DestroyNow(); break;
                case Component c: DestroyComponentNow(c, detach: true); break;
            }
        }
        s_destroyQueue.Clear();
    }

    /// <summary>Delivers an application message to every awake, live component of the loaded scenes.</summary>
    public static void Broadcast(Action<Component> message, string what)
    {
        // Gathers the components before delivering, so a handler may change the tree. Inactive
        // nodes are included, and a component destroyed by an earlier handler is skipped below.
        var all = new List<Component>();
        foreach (var scene in Scenes.loadedScenesIncludingSurvivors)
            foreach (var root in scene.roots)
                Collect(root, all);
        foreach (var c in all)
        {
            if (c.isDestroyed || !c._awoken) continue;
            try { message(c); }
            catch (Exception e) { Log.Exception(e, $"{what} of {c}"); }
        }
    }

    private static void Collect(Node n, List<Component> into)
    {
        into.AddRange(n._components);
        foreach (var ch in n.children) Collect(ch, into);
    }

    /// <summary>
    /// Callers pass static lambdas, which capture nothing and so cost no allocation per call.
    /// </summary>
    public static void Safe(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c}"); }
    }
}
