using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace OneGun.Engine;

/// <summary>What a host gives a new scene: the seed and the outside services.</summary>
public sealed class SceneOptions
{
    public int Seed { get; init; }
    public ISettingsStore? Settings { get; init; }
    public IHaptics? Haptics { get; init; }
    public IAnalytics? Analytics { get; init; }
    /// <summary>Where sounds go; recorded (and traced) when not given.</summary>
    public ISound? Sound { get; init; }
    /// <summary>The desktop's own settings (window, graphics, sound); in memory when not given.</summary>
    public IDesktopSettings? DesktopSettings { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
}

/// <summary>
/// Owns the root objects and every engine service, and runs one frame per <see cref="Step"/> in
/// this order: input and button clicks; before-first-frame hooks of new components; the physics
/// steps that are due (each: physics-step hooks, the world advance, contacts); every-frame hooks,
/// then navigation agents; due delayed and repeating calls; tweens, then animators; after-frame
/// hooks; end-of-frame destruction.
/// </summary>
public sealed class Scene : IDisposable
{
    private const int HookUpdate = 1, HookLate = 2, HookFixed = 4;
    private static readonly Dictionary<Type, int> overrideCache = new();

    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> updates = new(256);
    private readonly List<Behaviour> lateUpdates = new(64);
    private readonly List<Behaviour> fixedUpdates = new(64);
    private readonly List<Behaviour> pendingStart = new(64);
    private List<Behaviour> pendingAwake = new(64);
    private readonly Stack<List<Behaviour>> spareAwakeLists = new();
    private readonly List<GameObject> destroyQueue = new(32);
    private readonly List<Animator> animators = new(16);
    private readonly List<Camera> cameras = new(2);
    private int batchDepth;
    private bool anyDestroyed;
    private long fixedAccumulator;

    public Scene(SceneOptions? options = null)
    {
        options ??= new SceneOptions();
        Time = new GameTime();
        Random = new RandomSource(options.Seed);
        Input = new Pointer();
        Keys = new Keyboard();
        Pad = new Gamepad();
        Screen = new Screen();
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        Settings = options.Settings ?? new MemorySettingsStore();
        Haptics = options.Haptics ?? new RecordingHaptics(() => this);
        Analytics = options.Analytics ?? new AnalyticsLog(null, () => this);
        DesktopSettings = options.DesktopSettings ?? new MemoryDesktopSettings();
        Sound = options.Sound ?? new RecordingSound(() => this);
        Mixer = new SoundMixer(DesktopSettings);
        Trace = new Trace(Time);
        Scheduler = new Scheduler(Time);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        UI = new UISystem(this);
        Lighting = new Lighting();
    }

    public GameTime Time { get; }
    public RandomSource Random { get; }
    public Pointer Input { get; }
    /// <summary>The keys this frame (a host fills them before <see cref="Step"/>; none held otherwise).</summary>
    public Keyboard Keys { get; }
    /// <summary>The first gamepad (a host fills it before <see cref="Step"/>; absent otherwise).</summary>
    public Gamepad Pad { get; }

    /// <summary>
    /// While set, frames stand still: game time, physics, every-frame hooks, delayed calls, tweens
    /// and animators all wait. Input and button clicks still run, and so do the every-frame and
    /// after-frame hooks of behaviours marked <see cref="Behaviour.RunsWhilePaused"/> (the pause
    /// screen itself). Sound players stop by it too.
    /// </summary>
    public bool Paused { get; set; }
    public Screen Screen { get; }
    public ISettingsStore Settings { get; }
    public IHaptics Haptics { get; }
    public IAnalytics Analytics { get; }
    public IDesktopSettings DesktopSettings { get; }
    /// <summary>Plays the bank's sounds and the music.</summary>
    public ISound Sound { get; }
    /// <summary>The player's volumes and mute, stored in <see cref="DesktopSettings"/>.</summary>
    public SoundMixer Mixer { get; }
    public Trace Trace { get; }
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public UISystem UI { get; }
    public Lighting Lighting { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in cameras)
            {
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    // ----- objects -----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        roots.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Runs <paramref name="build"/> as one batch: components added inside are woken only
    /// when it returns, so their fields can be set first (what loading an edited scene does).</summary>
    public void Build(Action build)
    {
        batchDepth++;
        try { build(); }
        finally { EndBatch(); }
    }

    /// <summary>Creates a copy of <paramref name="template"/> at its own placement (local to
    /// <paramref name="parent"/> when one is given).</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        batchDepth++;
        GameObject go;
        try
        {
            go = template.Build(this);
            if (parent is not null) go.Transform.SetParent(parent, false);
        }
        finally { EndBatch(); }
        return go;
    }

    /// <summary>Creates a copy of <paramref name="template"/> at a world pose, optionally under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        batchDepth++;
        GameObject go;
        try
        {
            go = template.Build(this);
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        finally { EndBatch(); }
        return go;
    }

    /// <summary>Destroys the object and everything under it at the end of the current frame.
    /// Until then it is still found among its parent's children.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.IsMarkedForDestroy) return;
        go.IsMarkedForDestroy = true;
        destroyQueue.Add(go);
    }

    /// <summary>Destroys the object and everything under it now: it leaves its parent's children at once.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) OnHierarchyActiveChanged(go, false);
        Scheduler.CancelObjectTree(go);
        go.Transform.DetachFromParent();
        DestroyTree(go);
        anyDestroyed = true;
    }

    private void DestroyTree(GameObject go)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            if (c is Behaviour b && b.awoken) b.OnDestroy();
            Physics.OnComponentDestroyed(c);
            Navigation.OnComponentDestroyed(c);
        }
        Tweens.OnObjectDestroyed(go);
        go.IsDestroyed = true;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindWithTag(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.CompareTag(tag)) return go;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = FindWithTag(go.Transform.GetChild(i).GameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>First live component of type T on an active object, roots in order, depth first.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in roots)
        {
            var f = r.GetComponentInChildren<T>();
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Visits every object of the scene, depth first, active or not.</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        foreach (var r in roots.ToArray()) Visit(r, visit);
    }

    private static void Visit(GameObject go, Action<GameObject> visit)
    {
        visit(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Visit(go.Transform.GetChild(i).GameObject, visit);
    }

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    // ----- lifecycle bookkeeping -----

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Behaviour is annotated, so a trimmed build keeps every behaviour type's methods for OverridesOf")]
    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                b.overrides = OverridesOf(b.GetType());
                if ((b.overrides & HookUpdate) != 0) updates.Add(b);
                if ((b.overrides & HookLate) != 0) lateUpdates.Add(b);
                if ((b.overrides & HookFixed) != 0) fixedUpdates.Add(b);
                if (batchDepth > 0) pendingAwake.Add(b);
                else if (c.GameObject.ActiveInHierarchy) AwakeNow(b);
                break;
            case Animator a:
                animators.Add(a);
                break;
            case Camera cam:
                cameras.Add(cam);
                break;
        }
        Physics.OnComponentAdded(c);
        Navigation.OnComponentAdded(c);
    }

    private static int OverridesOf([DynamicallyAccessedMembers(Behaviour.HookMethods)] Type t)
    {
        lock (overrideCache)
        {
            if (overrideCache.TryGetValue(t, out int v)) return v;
            v = (Overrides(t, nameof(Behaviour.Update)) ? HookUpdate : 0)
                | (Overrides(t, nameof(Behaviour.LateUpdate)) ? HookLate : 0)
                | (Overrides(t, nameof(Behaviour.FixedUpdate)) ? HookFixed : 0);
            overrideCache[t] = v;
            return v;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Behaviour.HookMethods)] Type t, string hook)
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return t.GetMethod(hook, f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || pendingAwake.Count == 0) return;
        // Take this batch's list: a template instantiated by one of these Awakes is a batch of its
        // own and wakes its components inside that Awake, before the rest of this list.
        var list = pendingAwake;
        pendingAwake = spareAwakeLists.Count > 0 ? spareAwakeLists.Pop() : new List<Behaviour>(64);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) AwakeNow(b);
        }
        list.Clear();
        spareAwakeLists.Push(list);
    }

    private void AwakeNow(Behaviour b)
    {
        b.awoken = true;
        b.Awake();
        if (!b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy && !b.effectiveActive) EnableNow(b);
    }

    private void EnableNow(Behaviour b)
    {
        b.effectiveActive = true;
        b.OnEnable();
        if (!b.started && !b.startQueued && !b.IsDestroyed)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
    }

    internal void OnBehaviourEffectiveChanged(Behaviour b, bool active)
    {
        if (active && !b.effectiveActive) EnableNow(b);
        else if (!active && b.effectiveActive)
        {
            b.effectiveActive = false;
            b.OnDisable();
        }
    }

    /// <summary>The object's active-in-hierarchy changed: tell its components and those beneath it.</summary>
    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!active) Scheduler.CancelObjectTree(go);
        Propagate(go, active);
    }

    private void Propagate(GameObject go, bool active)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A hook of an earlier component may have switched the object (or a parent) back.
            if (go.ActiveInHierarchy != active) return;
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (active)
                {
                    if (!b.awoken)
                    {
                        if (batchDepth > 0) { if (!pendingAwake.Contains(b)) pendingAwake.Add(b); }
                        else AwakeNow(b);
                    }
                    else if (b.Enabled && !b.effectiveActive) EnableNow(b);
                }
                else if (b.effectiveActive)
                {
                    b.effectiveActive = false;
                    b.OnDisable();
                }
            }
            Physics.OnActiveChanged(c, active);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (go.ActiveInHierarchy != active) return;
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) Propagate(child, active);
        }
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="rawDelta"/> seconds (clamped to the maximum frame time)
    /// with the pointer as the host saw it.</summary>
    public void Step(float rawDelta, PointerSample pointer)
    {
        if (Paused)
        {
            StepPaused(pointer);
            return;
        }
        long dtTicks = Time.BeginFrame(rawDelta);
        float dt = Time.Delta;

        // 1. input and clicks
        Input.Apply(pointer);
        UI.ProcessPointer(Input);

        // 2. before-first-frame hooks
        RunStarts();

        // 3. physics steps due
        fixedAccumulator += dtTicks;
        while (fixedAccumulator >= Time.FixedDeltaTicks)
        {
            fixedAccumulator -= Time.FixedDeltaTicks;
            Time.EnterFixedStep();
            try
            {
                for (int i = 0; i < fixedUpdates.Count; i++)
                {
                    var b = fixedUpdates[i];
                    if (b.started && b.effectiveActive && !b.IsDestroyed) b.FixedUpdate();
                }
                Physics.Step(Time.FixedDelta);
                Physics.DeliverContacts();
            }
            finally { Time.ExitFixedStep(); }
        }

        // 4. every-frame hooks, then agents
        for (int i = 0; i < updates.Count; i++)
        {
            var b = updates[i];
            if (b.started && b.effectiveActive && !b.IsDestroyed) b.Update();
        }
        Navigation.Update(dt);

        // 5. delayed and repeating calls
        Scheduler.RunDue();

        // 6. tweens, then animators
        Tweens.Update(dt);
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (!a.IsDestroyed && a.GameObject.ActiveInHierarchy) a.Advance(dt);
        }

        // 7. after-frame hooks
        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var b = lateUpdates[i];
            if (b.started && b.effectiveActive && !b.IsDestroyed) b.LateUpdate();
        }

        // 8. end-of-frame destruction
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) Compact();

        Time.EndFrame();
    }

    /// <summary>A frame of a paused game: no time passes; only input, clicks and the pause screen run.</summary>
    private void StepPaused(PointerSample pointer)
    {
        Time.BeginFrame(0f);
        Input.Apply(pointer);
        UI.ProcessPointer(Input);
        for (int i = 0; i < updates.Count; i++)
        {
            var b = updates[i];
            if (b.RunsWhilePaused && b.started && b.effectiveActive && !b.IsDestroyed) b.Update();
        }
        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var b = lateUpdates[i];
            if (b.RunsWhilePaused && b.started && b.effectiveActive && !b.IsDestroyed) b.LateUpdate();
        }
        if (destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) Compact();
        Time.EndFrame();
    }

    private void RunStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.IsDestroyed || b.started || !b.effectiveActive) continue;
            b.started = true;
            b.Start();
        }
        pendingStart.Clear();
    }

    private void Compact()
    {
        anyDestroyed = false;
        updates.RemoveAll(static b => b.IsDestroyed);
        lateUpdates.RemoveAll(static b => b.IsDestroyed);
        fixedUpdates.RemoveAll(static b => b.IsDestroyed);
        animators.RemoveAll(static a => a.IsDestroyed);
        cameras.RemoveAll(static c => c.IsDestroyed);
    }

    public void Dispose()
    {
        try
        {
            foreach (var r in roots.ToArray()) DestroyImmediate(r);
            Compact();
        }
        finally
        {
            Physics.Dispose();
            Trace.Close();
        }
    }
}
