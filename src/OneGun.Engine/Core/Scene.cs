using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Owns the root objects and every engine service, and runs one frame per <see cref="Step"/> in
/// this order: input and button clicks; before-first-frame hooks of new components; the physics
/// steps that are due (each: physics-step hooks, the world advance, contacts); every-frame hooks,
/// then navigation agents; due delayed and repeating calls; tweens, then animators; after-frame
/// hooks; end-of-frame destruction.
/// <para>
/// This file holds the services and the objects (creating, instantiating, destroying, finding);
/// <c>.Lifecycle.cs</c> registers, wakes and enables components, <c>.Frame.cs</c> runs the frame.
/// </para>
/// </summary>
public sealed partial class Scene : IDisposable
{
    internal const int HookUpdate = 1, HookLate = 2, HookFixed = 4;
    private static readonly Dictionary<Type, int> overrideCache = new();

    private readonly List<GameObject> roots = new();
    private readonly RunList updates = new(0);
    private readonly RunList lateUpdates = new(1);
    private readonly RunList fixedUpdates = new(2);

    /// <summary>Counts every move of an object to another parent (or onto a bone), so that what keeps
    /// track of who is under whom can tell at a glance that nothing moved.</summary>
    internal int ParentChanges;
    /// <summary>Counts every change of what the scene holds and what of it is on: an object switched on
    /// or off, a behaviour enabled or disabled, a component added, an object destroyed, a child moved
    /// among its siblings, a canvas's order. With <see cref="ParentChanges"/> unchanged too, a walk of
    /// the tree that reads only those finds what it found before.</summary>
    internal int TreeChanges { get; private set; }

    internal void TreeChanged() => TreeChanges++;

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
        Stats = options.Stats ?? new MemorySettingsStore();
        Haptics = options.Haptics ?? new RecordingHaptics(() => this);
        Analytics = options.Analytics ?? new AnalyticsLog(null, () => this);
        DesktopSettings = options.DesktopSettings ?? new MemoryDesktopSettings();
        Sound = options.Sound ?? new RecordingSound(() => this);
        Mixer = new SoundMixer(DesktopSettings);
        Bindings = new KeyBindings(DesktopSettings);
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

    /// <summary>The game asked to end the run (its Quit button): the host ends after this frame, as
    /// it does when the window is closed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether a renderer shows this scene. A host that draws nothing (the headless one) turns
    /// it off, and work that only makes the picture (such as the view cone's mesh) is left out there.</summary>
    public bool IsDrawn { get; set; } = true;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        if (Trace.Enabled) Trace.Begin("quit").End();
    }
    public Screen Screen { get; }
    public ISettingsStore Settings { get; }
    /// <summary>The player's figures over every run (levels won and failed, bots eliminated, …), kept
    /// apart from the game's own keys and written as durably.</summary>
    public ISettingsStore Stats { get; }
    public IHaptics Haptics { get; }
    public IAnalytics Analytics { get; }
    public IDesktopSettings DesktopSettings { get; }
    /// <summary>Plays the bank's sounds and the music.</summary>
    public ISound Sound { get; }
    /// <summary>The player's volumes and mute, stored in <see cref="DesktopSettings"/>.</summary>
    public SoundMixer Mixer { get; }
    /// <summary>The keys the player chose for moving, pausing, the shop, mute and fullscreen.</summary>
    public KeyBindings Bindings { get; }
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
        TreeChanged();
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
