namespace Tintsmith.Engine;

/// <summary>
/// The one live scene: its top-level objects, the components' life cycle and the frame loop.
/// A frame runs: posted work, input, due Starts, Updates, coroutines, LateUpdates, layout,
/// render, end-of-frame waits, destroys. A scene belongs to the thread that runs its first
/// frame: from then on its frames, builds, new roots and destroys must come from that thread.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] static Scene? active;

    /// <summary>The scene that new objects, finds and popups go to on this thread; null when none is.</summary>
    public static Scene? Active { get => active; set => active = value; }

    // The managed id of the thread that runs the frames; 0 until the first frame. A scene may be
    // built on a worker before that (the window opens meanwhile).
    int ownerThread;

    readonly List<GameObject> roots = new();
    readonly List<Component> live = new();          // awoken, not destroyed, in execution order
    readonly List<Component> pendingStart = new();
    readonly List<EngineObject> destroyQueue = new();
    // The live components whose type has its own Update or LateUpdate, in the same order.
    readonly List<Component> updaters = new(), lateUpdaters = new();
    readonly List<Component> snapshot = new(), lateSnapshot = new();
    internal readonly CoroutineScheduler coroutines;
    int loadDepth;
    bool liveDirty;

    /// <summary>The UI's phases of the frame, once the scene has controls.</summary>
    internal ISceneUI? ui;

    /// <summary>Work done before the behaviours each frame, after input is in, just before the UI's routing.</summary>
    public readonly List<Action> inputSteps = new();

    /// <summary>Drawing of the frame; the desktop backend hooks in here, a headless host leaves it empty.</summary>
    public Action? render;

    public readonly FrameClock time = new();

    /// <summary>Input, screen, resources and the rest of this scene's ambient state.</summary>
    public readonly EngineContext context;

    readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    public Scene(EngineContext? context = null)
    {
        this.context = context ?? new EngineContext();
        this.context.clock = time;
        coroutines = new CoroutineScheduler(time);
    }

    /// <summary>
    /// Runs work on the scene's thread at the start of its next frame. Safe to call from any
    /// thread: this is how work finished elsewhere (a download, a decode) comes back.
    /// </summary>
    public void Post(Action work)
    {
        if (work != null) posted.Enqueue(work);
    }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Builds a detached template (kept by resources, copied into scenes later): nothing in it wakes.</summary>
    public static GameObject BuildTemplate(Func<GameObject> build)
    {
        var prev = active;
        active = null;
        try { return build(); }
        finally { active = prev; }
    }

    /// <summary>
    /// Throws when called off the thread that runs the frames: a change from another thread
    /// would race the frame. Work from elsewhere comes in through <see cref="Post"/>.
    /// </summary>
    internal void CheckThread(string what)
    {
        int owner = ownerThread;
        if (owner != 0 && owner != Environment.CurrentManagedThreadId) ThrowOffThread(what, owner);
    }

    static void ThrowOffThread(string what, int owner) => throw new InvalidOperationException(
        $"{what} on thread {Environment.CurrentManagedThreadId}, but the scene runs on thread {owner}; post the work with Scene.Post");

    // The order of the roots orders their canvases. The scene's own count: whichever context
    // the caller has installed, a template arriving here is a change of this scene's layout.
    internal void AddRoot(GameObject go)
    {
        CheckThread("an object added to the scene");
        if (roots.Contains(go)) return;
        roots.Add(go);
        Interlocked.Increment(ref context.layoutChanges);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (roots.Remove(go)) Interlocked.Increment(ref context.layoutChanges);
    }
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// Builds scene content without waking it; when the outermost build ends, every component
    /// is woken in hierarchy order, the way a loaded scene comes to life at once.
    /// </summary>
    public void Build(Action build)
    {
        CheckThread("a scene build");
        var prevScene = active;
        var prevContext = context.Enter();
        active = this;
        try
        {
            loadDepth++;
            try { build(); }
            finally { loadDepth--; }
            if (loadDepth == 0) WakeAll();
        }
        finally
        {
            active = prevScene;
            EngineContext.Restore(prevContext);
        }
    }

    void WakeAll()
    {
        var all = new List<Component>();
        foreach (var r in roots.ToArray()) Collect(r, all);
        Wake(all);
    }

    static void Collect(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        foreach (var c in go.transform.children) Collect(c.gameObject, into);
    }

    /// <summary>
    /// Wakes new components: Awake and OnEnable per component, in hierarchy order (the order the
    /// scene was built in); execution order applies from Start on.
    /// </summary>
    internal void Wake(List<Component> list)
    {
        if (loadDepth > 0) return;
        foreach (var c in list)
            if (!c.destroyed && !c.awoken && c.gameObject.activeInHierarchy) Awaken(c);
    }

    void Awaken(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        live.Add(c);
        liveDirty = true;
        // Both are found by reflection once per type, and here on the thread that builds the
        // scene (a worker at start-up), not in the first frame's sorting.
        ExecutionOrderAttribute.Of(c.GetType());
        FrameRoutines.Of(c.GetType());
        Guard(c, c.Awake);
        if (c.enabledSelf && c.gameObject.activeInHierarchy && !c.destroyed && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, c.OnEnable);
        }
        if (!c.started) pendingStart.Add(c);
    }

    internal void ComponentAdded(Component c)
    {
        if (loadDepth > 0) return;
        if (c.gameObject.activeInHierarchy) Awaken(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.awoken || c.destroyed) return;
        bool on = c.enabledSelf && c.gameObject.activeInHierarchy;
        if (on && !c.enabledCalled) { c.enabledCalled = true; Guard(c, c.OnEnable); }
        else if (!on && c.enabledCalled) { c.enabledCalled = false; Guard(c, c.OnDisable); }
    }

    internal void ActiveChanged(GameObject go)
    {
        if (loadDepth > 0) return;
        var list = new List<Component>();
        Collect(go, list);
        if (go.activeInHierarchy)
        {
            Wake(list);
            foreach (var c in list) RefreshEnabled(c);
        }
        else
        {
            foreach (var c in list)
            {
                if (c.enabledCalled) { c.enabledCalled = false; Guard(c, c.OnDisable); }
                c.StopAllCoroutines();
            }
        }
    }

    internal void QueueDestroy(EngineObject o)
    {
        CheckThread("a destroy");
        destroyQueue.Add(o);
    }

    /// <summary>Runs one frame of the given duration in seconds, with this scene and its context installed on the calling thread.</summary>
    public void Frame(float deltaTime)
    {
        int thread = Environment.CurrentManagedThreadId;
        if (thread != ownerThread)
        {
            if (ownerThread != 0) ThrowOffThread("a frame", ownerThread);
            ownerThread = thread;
        }
        var prevScene = active;
        var prevContext = context.Enter();
        active = this;
        try { RunFrame(deltaTime); }
        finally
        {
            active = prevScene;
            EngineContext.Restore(prevContext);
        }
    }

    void RunFrame(float deltaTime)
    {
        time.Advance(deltaTime);

        while (posted.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Debug.LogException(e, "posted work"); }
        }

        context.input.ApplyQueued();

        for (int i = 0; i < inputSteps.Count; i++)
        {
            try { inputSteps[i](); }
            catch (Exception e) { Debug.LogException(e, "input step"); }
        }
        ui?.RouteInput();

        RunDueStarts();

        SortLive();
        // Both taken now: a component woken during the updates waits for the next frame for both.
        snapshot.Clear();
        snapshot.AddRange(updaters);
        lateSnapshot.Clear();
        lateSnapshot.AddRange(lateUpdaters);
        foreach (var c in snapshot)
            if (c.started && c.WantsUpdate && !c.destroyed && c.enabledCalled) RunUpdate(c, late: false);

        coroutines.RunFrame();

        foreach (var c in lateSnapshot)
            if (c.started && c.WantsUpdate && !c.destroyed && c.enabledCalled) RunUpdate(c, late: true);

        // Layout: every rect from what this frame's routines left; drawing and the next
        // frame's pointer routing both read it.
        ui?.LayOut();

        render?.Invoke();

        coroutines.RunEndOfFrame();

        FlushDestroys();
        context.input.EndFrame();
    }

    readonly List<Component> dueStarts = new();

    /// <summary>
    /// Starts the components that are switched on and have not started. Switched-off ones wait in
    /// the list, so the common frame, with nothing due, must not allocate.
    /// </summary>
    void RunDueStarts()
    {
        if (pendingStart.Count == 0) return;
        dueStarts.Clear();
        // Compacted in place: a freshly built scene brings thousands at once.
        int kept = 0;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started) continue;
            if (c.isActiveAndEnabled) dueStarts.Add(c);
            else pendingStart[kept++] = c;
        }
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
        if (dueStarts.Count == 0) return;
        // Stable: components of one execution order start in scene order.
        var ordered = dueStarts.OrderBy(c => ExecutionOrderAttribute.Of(c.GetType())).ToList();
        foreach (var c in ordered)
        {
            if (c.started || c.destroyed) continue;
            c.started = true;
            Guard(c, c.Start);
        }
    }

    void SortLive()
    {
        if (!liveDirty) return;
        live.RemoveAll(c => c.destroyed);
        // Stable: OrderBy keeps creation order within one execution order.
        var sorted = live.OrderBy(c => ExecutionOrderAttribute.Of(c.GetType())).ToList();
        live.Clear();
        live.AddRange(sorted);
        updaters.Clear();
        lateUpdaters.Clear();
        foreach (var c in live)
        {
            var k = FrameRoutines.Of(c.GetType());
            if ((k & FrameRoutines.Kind.Update) != 0) updaters.Add(c);
            if ((k & FrameRoutines.Kind.LateUpdate) != 0) lateUpdaters.Add(c);
        }
        liveDirty = false;
    }

    void FlushDestroys()
    {
        // Destroys requested while destroying (from OnDestroy) run in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var child in go.transform.children.ToArray()) DestroyNow(child.gameObject);
        foreach (var c in go.components.ToArray()) DestroyComponentNow(c);
        go.destroyed = true;
        go.transform.SetParent(null);
        RemoveRoot(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Guard(c, c.OnDisable); }
        if (c.awoken) Guard(c, c.OnDestroy);
        c.StopAllCoroutines();
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        LayoutVersion.Changed();
        live.Remove(c);
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        pendingStart.Remove(c);
    }

    /// <summary>Like <see cref="Guard"/>, without making a delegate per call: this runs for every component every frame.</summary>
    static void RunUpdate(Component c, bool late)
    {
        try
        {
            if (late) c.LateUpdate(); else c.Update();
        }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    /// <summary>An exception in one component's routine is logged and does not stop the frame.</summary>
    internal static void Guard(Component c, Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e, c); }
    }

    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, go => go.name == name);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, go => go.tag == tag);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.activeInHierarchy) return null;
        if (match(go)) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindIn(c.gameObject, match);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First component of a kind in the scene, in hierarchy order (active objects only unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var f = r.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Number of live components that run per-frame routines; a cheap health figure for tests.</summary>
    public int LiveComponentCount => live.Count;
}
