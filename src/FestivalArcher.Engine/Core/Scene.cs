using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// The one play scene: objects, callbacks, time, routines, physics, animation, UI and services.
///
/// Frame order (fixed):
///   1. input: host state, ad events, UI presses and key shortcuts
///   2. first runs (activation callbacks already came when objects became active)
///   3. physics steps at 50 Hz: per-step callbacks, the step, then its contacts
///   4. first runs of objects created during the steps, then per-frame callbacks
///   5. routines
///   6. animation, then after-animation callbacks
///   7. end-of-frame destroys
///   8. drawing (the host reads the scene; nothing changes it)
/// </summary>
public sealed class Scene : IDisposable
{
    readonly List<SceneObject> roots = new();
    readonly List<Component> all = new();
    readonly List<Component> updates = new();
    readonly List<Component> fixedUpdates = new();
    readonly List<Component> afterAnimation = new();
    readonly List<Component> animated = new();
    readonly List<Component> pendingStarts = new();
    // room for a burst of destroys, so the first one deep into play does not grow them
    readonly List<SceneObject> destroyQueue = new(16);
    readonly List<(SceneObject obj, double at)> delayedDestroys = new(16);
    readonly Dictionary<Type, int> startOrder = new();
    long serial;
    float physicsAccumulator;
    bool removalPending;

    public Scene(int seed = 0)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    public GameClock Time { get; } = new();
    public GameRandom Random { get; }
    public DebugLog Log { get; } = new();
    public InputState Input { get; } = new();
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public RenderEnvironment Environment { get; } = new();
    public Camera? MainCamera { get; set; }
    public IIntStore Store { get; set; } = new MemoryStore();
    public IWebOpener Web { get; set; } = new RefusingWebOpener();
    public AudioMixer Audio { get; } = new();
    /// <summary>Notices for the player (a damaged save set aside, no writable folder); the host shows them.</summary>
    public NoticeList Notices { get; } = new();
    /// <summary>What the host handed over for components to find by type (the ad network, settings).</summary>
    public SceneServices Services { get; } = new();
    /// <summary>Developer shortcuts are on (--dev).</summary>
    public bool DevMode { get; set; }

    /// <summary>Work queued from other threads (ad events), run at the start of the next frame in order.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Tests want a failing callback to fail the test; the game logs it and goes on.</summary>
    public bool RethrowExceptions { get; set; } = true;

    public bool Running { get; private set; }

    /// <summary>Told where the frame's physics begins and ends, for a profiler; null in play.</summary>
    public IFrameProbe? Probe { get; set; }
    /// <summary>Things the scene's host opened for it (the store, the log file); closed with the scene.</summary>
    public List<IDisposable> OwnedResources { get; } = new();

    public void Dispose()
    {
        for (int i = OwnedResources.Count - 1; i >= 0; i--)
        {
            try { OwnedResources[i].Dispose(); }
            catch (IOException e) { Log.Log($"Could not close {OwnedResources[i].GetType().Name}: {e.Message}"); }
        }
        OwnedResources.Clear();
    }

    /// <summary>The game asked to close (the title menu's quit); the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public IReadOnlyList<SceneObject> Roots => roots;
    internal List<SceneObject> RootList => roots;
    public int ObjectCount { get; private set; }

    // ---------------- set-up ----------------

    /// <summary>The explicit first-run order: components of these types run first, in this order.</summary>
    public void SetStartOrder(params Type[] types)
    {
        startOrder.Clear();
        for (int i = 0; i < types.Length; i++) startOrder[types[i]] = i;
    }

    /// <summary>Create an object in the scene, optionally under a parent.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            if (parent.Scene != this) throw new InvalidOperationException("parent is not in this scene");
            o.SetParent(parent, false);
        }
        else Adopt(o);
        return o;
    }

    /// <summary>Bring a detached object tree into the scene (its root becomes a scene root if it has no parent).</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.Scene == this) return root;
        Adopt(root);
        return root;
    }

    internal void Adopt(SceneObject obj)
    {
        if (obj.Parent == null && !roots.Contains(obj)) roots.Add(obj);
        AttachTree(obj);
        RefreshActivity(obj);
    }

    void AttachTree(SceneObject obj)
    {
        obj.Scene = this;
        obj.Serial = ++serial;
        ObjectCount++;
        foreach (var c in obj.components) RegisterComponent(c);
        foreach (var ch in obj.children) AttachTree(ch);
    }

    internal void RegisterComponent(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        all.Add(c);
        if (c is IUpdate) updates.Add(c);
        if (c is IFixedUpdate) fixedUpdates.Add(c);
        if (c is IAfterAnimation) afterAnimation.Add(c);
        if (c is IEngineAnimated) animated.Add(c);
        Guard(c, Calls.Attached);
        if (c.Owner.ActiveFlag && c.Enabled) Activate(c);
    }

    // ---------------- activity ----------------

    internal void RefreshActivity(SceneObject obj)
    {
        if (obj.Scene != this) return;
        bool now = obj.ComputeActiveInHierarchy();
        if (now != obj.ActiveFlag)
        {
            obj.ActiveFlag = now;
            if (!now) Routines.StopAllOn(obj);
            foreach (var c in obj.components)
            {
                if (!c.Enabled || !c.Registered) continue;
                if (now) Activate(c); else Deactivate(c);
            }
        }
        // children follow even when this flag did not change (a re-parent)
        for (int i = 0; i < obj.children.Count; i++) RefreshActivity(obj.children[i]);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Registered || !c.Owner.ActiveFlag) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    void Activate(Component c)
    {
        Guard(c, Calls.Shown);
        if (Running && c is IActivated a) Guard(c, a, Calls.Activated);
        // every component passes the first-run step before its first frame, with or without a Start
        if (!c.Started && c.StartQueued == 0) { c.StartQueued = 1; pendingStarts.Add(c); }
    }

    void Deactivate(Component c)
    {
        Guard(c, Calls.Hidden);
        if (Running && c is IDeactivated d) Guard(c, d, Calls.Deactivated);
    }

    /// <summary>Begin play: activation callbacks for everything active, then the first runs in order.</summary>
    public void Begin()
    {
        if (Running) return;
        Running = true;
        var active = new List<Component>();
        foreach (var c in all) if (c is IActivated && c.IsActiveAndEnabled) active.Add(c);
        SortByStartOrder(active);
        foreach (var c in active) if (c.IsActiveAndEnabled) Guard(c, (IActivated)c, Calls.Activated);
        RunFirstRuns();
    }

    void SortByStartOrder(List<Component> list)
    {
        // stable: explicit order first, then creation order
        var keyed = new List<(int order, long serial, int index, Component c)>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int order = startOrder.TryGetValue(c.GetType(), out var o) ? o : int.MaxValue;
            keyed.Add((order, c.Owner.Serial, i, c));
        }
        keyed.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.serial != b.serial ? a.serial.CompareTo(b.serial) : a.index.CompareTo(b.index));
        for (int i = 0; i < list.Count; i++) list[i] = keyed[i].c;
    }

    readonly List<Component> startBatch = new();

    void RunFirstRuns()
    {
        if (!Running) return;
        // a first run may create objects whose own first runs then follow in the same pass
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            if (startBatch.Count > 1) SortByStartOrder(startBatch);
            foreach (var c in startBatch)
            {
                c.StartQueued = 0;
                if (c.Started || c.Removed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when it becomes active
                c.Started = true;
                if (c is IStart start) Guard(c, start, Calls.Started);
            }
        }
    }

    // ---------------- the frame ----------------

    /// <summary>Run one frame of the given real duration (clamped).</summary>
    public void Frame(float realSeconds)
    {
        if (!Running) Begin();
        Time.BeginFrame(realSeconds);

        // 1. input
        MainThread.Drain();
        Input.BeginFrame();
        Ui.ProcessInput();

        // 2. first runs
        RunFirstRuns();

        // 3. physics
        Probe?.PhysicsBegan();
        physicsAccumulator += Time.FrameDelta;
        int steps = 0;
        while (physicsAccumulator >= GameClock.FixedStep - 1e-6f && steps < 8)
        {
            physicsAccumulator -= GameClock.FixedStep;
            steps++;
            Time.DeltaTime = GameClock.FixedStep;
            int n = fixedUpdates.Count;
            for (int i = 0; i < n; i++)
            {
                var c = fixedUpdates[i];
                if (c.Started && c.IsActiveAndEnabled) Guard(c, (IFixedUpdate)c, Calls.FixedUpdated);
            }
            Physics.Step(GameClock.FixedStep);
            Physics.DispatchContacts();
        }
        if (steps == 8) physicsAccumulator = 0; // never spiral after a stall
        Time.RestoreFrameDelta();
        Probe?.PhysicsEnded();

        // 4. per-frame
        RunFirstRuns();
        {
            int n = updates.Count;
            for (int i = 0; i < n; i++)
            {
                var c = updates[i];
                if (c.Started && c.IsActiveAndEnabled) Guard(c, (IUpdate)c, Calls.Updated);
            }
        }

        // 5. routines
        Routines.Step();

        // 6. animation
        {
            float dt = Time.DeltaTime;
            int n = animated.Count;
            for (int i = 0; i < n; i++)
            {
                var c = animated[i];
                if (c.IsActiveAndEnabled) GuardAnimate(c, dt);
            }
            n = afterAnimation.Count;
            for (int i = 0; i < n; i++)
            {
                var c = afterAnimation[i];
                if (c.Started && c.IsActiveAndEnabled) Guard(c, (IAfterAnimation)c, Calls.AfterAnimation);
            }
        }

        // 7. destroys
        FlushDestroys();
        Ui.EndFrame();
        Input.EndFrame();
    }

    void GuardAnimate(Component c, float dt)
    {
        try { ((IEngineAnimated)c).Animate(dt); }
        catch (Exception e) when (ReportException(e, c)) { }
    }

    // ---------------- destruction ----------------

    /// <summary>Destroy at the end of this frame, or after a delay in game seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0)
    {
        if (obj.Destroyed || obj.Scene != this) return;
        if (delay > 0) delayedDestroys.Add((obj, Time.Time + delay));
        else if (!destroyQueue.Contains(obj))
        {
            destroyQueue.Add(obj);
            obj.DestroyPending = true;
        }
    }

    void FlushDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].at <= Time.Time + 1e-9)
            {
                var o = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
            }
        }
        // handlers of destroyed objects may destroy more; take them in the same pass
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (removalPending)
        {
            removalPending = false;
            DropRemoved(all);
            DropRemoved(updates);
            DropRemoved(fixedUpdates);
            DropRemoved(afterAnimation);
            DropRemoved(animated);
        }
    }

    // by hand, not RemoveAll: its predicates are delegates made the first time a destroy comes,
    // which would be an allocation in the middle of steady play
    static void DropRemoved(List<Component> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Removed) list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed || obj.Scene != this) return;
        obj.SetActive(false);
        if (obj.Parent != null) obj.Parent.children.RemoveSame(obj);
        else roots.RemoveSame(obj);
        DetachTree(obj);
    }

    void DetachTree(SceneObject obj)
    {
        foreach (var ch in obj.children) DetachTree(ch);
        foreach (var c in obj.components)
        {
            if (c.Removed) continue;
            c.Removed = true;
            Routines.StopAll(c);
            Guard(c, Calls.Detached);
        }
        removalPending = true;
        obj.Destroyed = true;
        obj.Scene = null;
        ObjectCount--;
    }

    // ---------------- lookup and copies ----------------

    /// <summary>Every active object carrying the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        foreach (var r in roots) Collect(r, tag, into);
        static void Collect(SceneObject o, string tag, List<SceneObject> into)
        {
            if (!o.ActiveFlag) return;
            if (o.Tag == tag) into.Add(o);
            foreach (var c in o.children) Collect(c, tag, into);
        }
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    public int CountWithTag(string tag)
    {
        int n = 0;
        foreach (var r in roots) n += Count(r, tag);
        return n;
        static int Count(SceneObject o, string tag)
        {
            if (!o.ActiveFlag) return 0;
            int k = o.Tag == tag ? 1 : 0;
            foreach (var c in o.children) k += Count(c, tag);
            return k;
        }
    }

    /// <summary>An object by its path of names from a scene root ("Canvas/Menu/Play").</summary>
    public SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type, active or not.</summary>
    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var c in all) if (!c.Removed && c is T t) into.Add(t);
    }

    /// <summary>
    /// Copy a template (a detached object tree, or any object) into the scene at a world placement.
    /// References inside the template point into the copy.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Cloner.CloneTree(template);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent != null)
        {
            // placed before it joins the parent, so its volumes enter the world where it appears
            copy.LocalPosition = parent.InverseTransformPoint(position);
            copy.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            copy.SetParent(parent, false);
            copy.Position = position;
            copy.Rotation = rotation;
        }
        else Adopt(copy);
        Cloner.NotifyCloned(copy);
        return copy;
    }

    // ---------------- exceptions ----------------

    /// <summary>True when the exception was logged and the loop may go on.</summary>
    internal bool ReportException(Exception e, Component c)
    {
        if (RethrowExceptions) return false;
        Log.Log($"Exception in {c.GetType().Name} on '{c.Owner?.Name}': {e.GetType().Name}: {e.Message}");
        return true;
    }

    // all made together with the first of them (a scene's first component), not each at its
    // own first call: a first destroy deep into steady play would otherwise allocate one then
    static class Calls
    {
        public static readonly Action<Component> Attached = static c => c.EngineAttached();
        public static readonly Action<Component> Shown = static c => c.EngineActiveChanged(true);
        public static readonly Action<Component> Hidden = static c => c.EngineActiveChanged(false);
        public static readonly Action<Component> Detached = static c => c.EngineDetached();
        public static readonly Action<IDeactivated> Deactivated = static d => d.OnDeactivated();
        public static readonly Action<IActivated> Activated = static a => a.OnActivated();
        public static readonly Action<IStart> Started = static s => s.Start();
        public static readonly Action<IFixedUpdate> FixedUpdated = static f => f.FixedUpdate();
        public static readonly Action<IUpdate> Updated = static u => u.Update();
        public static readonly Action<IAfterAnimation> AfterAnimation = static a => a.OnAfterAnimation();
    }

    void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (ReportException(e, c)) { }
    }

    void Guard<T>(Component c, T target, Action<T> call)
    {
        try { call(target); }
        catch (Exception e) when (ReportException(e, c)) { }
    }

    /// <summary>Run a handler (a button, an ad event) under the same exception rule as callbacks.</summary>
    public void Invoke(Component? owner, Action handler)
    {
        try { handler(); }
        catch (Exception e) when (owner != null ? ReportException(e, owner) : !RethrowExceptions && LogLoose(e)) { }
    }

    bool LogLoose(Exception e)
    {
        Log.Log($"Exception in handler: {e.GetType().Name}: {e.Message}");
        return true;
    }
}

/// <summary>Hears the phases of a frame: the fixed steps, their callbacks and contacts.</summary>
public interface IFrameProbe
{
    void PhysicsBegan();
    void PhysicsEnded();
}

/// <summary>Stepped in the animation phase (animators, clips, particles, sounds).</summary>
public interface IEngineAnimated { void Animate(float dt); }
