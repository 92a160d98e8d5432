/*
 * Records what a scene does to a behaviour so that tests can compare it afterwards: hooks add
 * their name to Log, and the two registered calls note the scene time at which they ran. Frames
 * drives the scene by equal steps of a sixtieth of a second, which makes those times repeatable.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

/// <summary>A behaviour that writes down every hook it gets and every call it was asked to make.</summary>
internal sealed class Probe : Behaviour
{
    public readonly List<string> Log = new();
    public readonly List<double> Fired = new();
    public readonly List<double> Ticked = new();

    protected internal override void Awake()
    {
        Log.Add("Awake");
        // Invoke looks a call up by this name and throws if it was not registered.
        RegisterCall(nameof(Fire), Fire);
        RegisterCall(nameof(Tick), Tick);
    }

    protected internal override void OnEnable() => Log.Add("OnEnable");
    protected internal override void Start() => Log.Add("Start");
    protected internal override void Update() => Log.Add("Update");
    protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
    protected internal override void OnDisable() => Log.Add("OnDisable");
    protected internal override void OnDestroy() => Log.Add("OnDestroy");

    private void Fire() => Fired.Add(Scene.Time.SecondsAsDouble);
    private void Tick() => Ticked.Add(Scene.Time.SecondsAsDouble);
}

internal static class Frames
{
    public const float Dt = 1f / 60f;

    public static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Dt, default);
    }

    /// <summary>
    /// Rounds to whole frames: 0.3 seconds is 18 steps.
    /// </summary>
    public static void RunSeconds(Scene scene, double seconds) => Run(scene, (int)Math.Round(seconds * 60));
}
