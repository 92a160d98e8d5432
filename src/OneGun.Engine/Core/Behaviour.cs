using System.Diagnostics.CodeAnalysis;

namespace OneGun.Engine;

/// <summary>
/// Base of every scripted component. Override the hooks you need; the scene calls them at the
/// fixed moments of the frame (see <see cref="Scene.Step"/>).
/// </summary>
/// <remarks>
/// Delayed and repeating calls are addressed by method name. A behaviour registers the methods it
/// wants to be callable with <see cref="RegisterCall"/> (using <c>nameof</c>), so a typo fails to compile
/// and an unregistered name fails loudly at the call, never silently later.
///
/// Pending calls and object state: a destroyed behaviour's calls never run. Deactivating the object
/// (or a parent) cancels its pending calls, since a switched-off object (for example a pooled shot
/// back in its pool) must not be woken by a call meant for its previous life. Disabling only the
/// component keeps its calls running.
/// </remarks>
[DynamicallyAccessedMembers(HookMethods)]
public abstract class Behaviour : Component
{
    /// <summary>The scene reads which hooks a behaviour overrides from its methods, so a trimmed
    /// build keeps every behaviour's methods.</summary>
    internal const DynamicallyAccessedMemberTypes HookMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool enabled = true;
    private Dictionary<string, Action>? calls;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool effectiveActive;
    internal int overrides;
    // places in the scene's run lists of the hooks it has (see RunList)
    internal int updatePlace = -1, latePlace = -1, fixedPlace = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObjectOrNull is not { } go) return;
            go.Scene.TreeChanged();
            if (awoken && !IsDestroyed && go.ActiveInHierarchy) go.Scene.OnBehaviourEffectiveChanged(this, value);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => effectiveActive;

    /// <summary>Keeps this behaviour's every-frame and after-frame hooks running while the scene is
    /// paused (a pause screen that must hear its own keys).</summary>
    public bool RunsWhilePaused { get; set; }

    protected GameTime Time => Scene.Time;
    protected RandomSource Random => Scene.Random;
    protected Pointer Input => Scene.Input;

    // ----- hooks -----
    /// <summary>Once, when created on an active object (after its template or scene build finished).</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first every-frame or physics-step hook.</summary>
    protected internal virtual void Start() { }
    // The base hooks do nothing. Reaching one means the behaviour's type has no hook of its own there
    // (an ahead-of-time build cannot always tell from its methods up front), so it leaves that run for
    // good: an override must not call them.
    protected internal virtual void Update() => GameObjectOrNull?.Scene.DropHook(this, Scene.HookUpdate);
    protected internal virtual void LateUpdate() => GameObjectOrNull?.Scene.DropHook(this, Scene.HookLate);
    protected internal virtual void FixedUpdate() => GameObjectOrNull?.Scene.DropHook(this, Scene.HookFixed);
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnControllerColliderHit(ControllerColliderHit hit) { }

    // ----- delayed and repeating calls by name -----
    /// <summary>Makes <paramref name="method"/> callable by <see cref="Invoke"/> and <see cref="InvokeRepeating"/> under <paramref name="name"/>.</summary>
    protected void RegisterCall(string name, Action method)
    {
        calls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        calls[name] = method;
    }

    internal Action ResolveCall(string name)
    {
        if (calls is not null && calls.TryGetValue(name, out var a)) return a;
        throw new InvalidOperationException($"{GetType().Name} has no callable method named '{name}' (register it with RegisterCall)");
    }

    /// <summary>Calls the method registered as <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Scene.Scheduler.Schedule(this, methodName, delay, 0f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), rate, "a repeating call needs a positive rate");
        Scene.Scheduler.Schedule(this, methodName, delay, rate);
    }

    /// <summary>Cancels every pending delayed and repeating call of this component.</summary>
    public void CancelInvoke() => Scene.Scheduler.CancelAll(this);

    public void CancelInvoke(string methodName) => Scene.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Scene.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => Scene.Scheduler.IsPending(this, null);
}
