namespace Jellimo.Platform;

/// <summary>Runs the steps of behaviours in the engine's order: creation and switch-on at once, start before the first
/// frame, per-frame steps for the started ones, destruction at the end of the frame's steps.</summary>
internal static class Lifecycle
{
    private static readonly List<Behaviour> s_startQueue = [];
    private static readonly List<Behaviour> s_updaters = [];
    private static readonly List<Behaviour> s_lateUpdaters = [];
    private static readonly List<Node> s_destroyQueue = [];
    private static Behaviour[] s_snapshot = new Behaviour[64];

    public static void Reset()
    {
        s_startQueue.Clear();
        s_updaters.Clear();
        s_lateUpdaters.Clear();
        s_destroyQueue.Clear();
    }

    public static void ComponentAdded(Component component)
    {
        if (component is Behaviour b && b.Node.ActiveInHierarchy) Activate(b);
    }

    public static void HierarchyActiveChanged(Node node, bool active)
    {
        if (active) ActivateTree(node);
        else DeactivateTree(node, root: true);
    }

    public static void BehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.Node.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Disable(b);
    }

    private static void ActivateTree(Node node)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        foreach (var c in node.Components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed && node.ActiveInHierarchy) Activate(b);
        foreach (var child in node.Transform.Children.ToArray())
            if (node.ActiveInHierarchy) ActivateTree(child.Node);
    }

    // The object being switched off is already marked off itself; below it, children marked off were off already.
    private static void DeactivateTree(Node node, bool root = false)
    {
        if (node.IsDestroyed || (!root && !node.ActiveSelf)) return;
        foreach (var c in node.Components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed)
            {
                Disable(b);
                Routines.StopAll(b);
            }
        foreach (var child in node.Transform.Children.ToArray()) DeactivateTree(child.Node);
    }

    private static void Activate(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            Guard(b, b.OnCreate);
            if (b.IsDestroyed || !b.Node.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.EnabledCalled) return;
        b.EnabledCalled = true;
        // Called directly rather than through Guard, whose delegate would allocate at every switch.
        try { b.OnEnable(); }
        catch (Exception e) { Engine.ReportFault(b, e); }
        if (!b.Started && !b.StartQueued && !b.IsDestroyed)
        {
            b.StartQueued = true;
            s_startQueue.Add(b);
        }
    }

    private static void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { Engine.ReportFault(b, e); }
    }

    /// <summary>Start steps of every behaviour switched on since the last frame, including those that they create.</summary>
    public static void RunStarts()
    {
        for (var round = 0; round < 16 && s_startQueue.Count > 0; round++)
        {
            var batch = s_startQueue.ToArray();
            s_startQueue.Clear();
            foreach (var b in batch)
            {
                b.StartQueued = false;
                if (b.IsDestroyed || b.Started) continue;
                if (!b.IsActiveAndEnabled) continue; // starts when it is switched on again
                b.Started = true;
                if (b.HasUpdate) s_updaters.Add(b);
                if (b.HasLateUpdate) s_lateUpdaters.Add(b);
                Guard(b, b.OnStart);
            }
        }
    }

    /// <summary>The start steps of a scene built just now, then the late step of each of them that has one, so that
    /// what places itself in its late step is in place before the scene is first drawn.</summary>
    public static void RunStartsWithLateSteps()
    {
        var first = s_lateUpdaters.Count;
        RunStarts();
        for (var i = first; i < s_lateUpdaters.Count; i++)
            if (s_lateUpdaters[i] is { IsDestroyed: false, IsActiveAndEnabled: true } b) Guard(b, b.OnLateUpdate);
    }

    public static void RunUpdates() => Run(s_updaters, late: false);

    public static void RunLateUpdates() => Run(s_lateUpdaters, late: true);

    private static void Run(List<Behaviour> list, bool late)
    {
        var count = list.Count;
        if (s_snapshot.Length < count) s_snapshot = new Behaviour[count * 2];
        list.CopyTo(s_snapshot);
        var removed = false;
        for (var i = 0; i < count; i++)
        {
            var b = s_snapshot[i];
            if (b.IsDestroyed) { removed = true; continue; }
            if (!b.IsActiveAndEnabled) continue;
            // Called directly rather than through Guard: a delegate per call would allocate every frame.
            try
            {
                if (late) b.OnLateUpdate();
                else b.OnUpdate();
            }
            catch (Exception e) { Engine.ReportFault(b, e); }
        }
        Array.Clear(s_snapshot, 0, count);
        if (removed) list.RemoveAll(b => b.IsDestroyed);
    }

    public static void Destroy(Node? node, bool immediate)
    {
        if (node == null || node.IsDestroyed) return;
        if (!immediate)
        {
            if (node.IsDestroyPending) return;
            node.IsDestroyPending = true;
            s_destroyQueue.Add(node);
            return;
        }
        // Every behaviour still switched on is switched off first, also where the object no longer counts as active:
        // an object being switched off can destroy its content from its own switch-off, before the content below it
        // has been switched off, and a switch-on left unmatched keeps what it subscribed to for good.
        DeactivateTree(node, root: true);
        DestroyTree(node);
        node.Transform.DetachFromParent();
        node.Scene.RemoveRoot(node);
    }

    private static void DestroyTree(Node node)
    {
        if (node.IsDestroyed) return;
        foreach (var child in node.Transform.Children.ToArray()) DestroyTree(child.Node);
        foreach (var c in node.Components.ToArray())
        {
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                if (b.Created) Guard(b, b.OnDestroy);
            }
            c.IsDestroyed = true;
            Node.ShapeStamp++;
        }
        node.MarkDestroyed();
        Engine.NodeCount--;
    }

    public static void FlushDestroyed()
    {
        for (var round = 0; round < 16 && s_destroyQueue.Count > 0; round++)
        {
            var batch = s_destroyQueue.ToArray();
            s_destroyQueue.Clear();
            foreach (var node in batch) Destroy(node, immediate: true);
        }
    }

    public static void Quit(IEnumerable<Node> roots)
    {
        foreach (var root in roots.ToArray())
            foreach (var b in root.GetAllInChildren<Behaviour>(includeInactive: true))
                Guard(b, b.OnQuit);
    }

    /// <summary>An exception in a step is reported; the frame goes on.</summary>
    public static void Guard(object? source, Action step)
    {
        try { step(); }
        catch (Exception e) { Engine.ReportFault(source, e); }
    }
}
