/*
 * Checks calls that a behaviour schedules by name: when they fire, and what cancels them. Probe
 * notes the scene time of each call, and Frames steps the scene by sixtieths of a second, so the
 * expected times are whole frames. Deactivating or destroying an object drops its calls, while
 * disabling just the component keeps them.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class SchedulerTests
{
    /// <summary>
    /// The probe can take Invoke before any frame has run, so its Awake, which registers the names,
    /// has to run by the time AddComponent returns.
    /// </summary>
    private static (Scene Scene, Probe Probe) Make()
    {
        var scene = new Scene();
        var probe = scene.CreateObject("P").AddComponent<Probe>();
        return (scene, probe);
    }

    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(0.0, 0.0)]
    [InlineData(1.01, 61 / 60.0)]
    public void A_delayed_call_fires_once_at_the_first_frame_at_or_after_its_time(double delay, double firesAt)
    {
        // The first frame runs at time 0, so a delay of 0 fires there. A delay of 1.01 lies
        // between frames 60 (1.0) and 61 (1.0167) and fires at the later one.
        var (scene, probe) = Make();
        using var _ = scene;
        probe.Invoke("Fire", (float)delay);
        Frames.RunSeconds(scene, 3);
        Assert.Single(probe.Fired);
        Assert.Equal(firesAt, probe.Fired[0], 6);
    }

    [Fact]
    public void A_repeating_call_fires_at_its_delay_then_at_every_interval()
    {
        var (scene, probe) = Make();
        using var _ = scene;
        probe.InvokeRepeating("Tick", 0.2f, 0.5f);
        // 108 frames, the last at about 1.783, so 1.7 is reached and the next call, due at 2.2, is
        // still pending.
        Frames.RunSeconds(scene, 1.8);
        Assert.Equal(new[] { 0.2, 0.7, 1.2, 1.7 }, probe.Ticked.Select(t => Math.Round(t, 4)));
        Assert.True(probe.IsInvoking("Tick"));
    }

    [Fact]
    public void Cancel_stops_pending_and_repeating_calls()
    {
        var (scene, probe) = Make();
        using var _ = scene;
        probe.Invoke("Fire", 0.5f);
        probe.InvokeRepeating("Tick", 0f, 0.25f);
        // 18 frames, the last at about 0.283: Tick has run at 0 and 0.25, the two calls counted at
        // the end, and Fire is still waiting.
        Frames.RunSeconds(scene, 0.3);
        probe.CancelInvoke("Tick");
        Assert.False(probe.IsInvoking("Tick"));
        Assert.True(probe.IsInvoking("Fire"));
        probe.CancelInvoke();
        Frames.RunSeconds(scene, 2);
        Assert.Empty(probe.Fired);
        Assert.Equal(2, probe.Ticked.Count);
    }

    [Fact]
    public void Deactivating_the_object_or_a_parent_cancels_its_calls_for_good()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("Parent");
        var probe = scene.CreateObject("Child", parent.Transform).AddComponent<Probe>();
        probe.Invoke("Fire", 0.5f);
        probe.InvokeRepeating("Tick", 0.1f, 0.1f);
        parent.SetActive(false);
        // Switched on again before a frame runs, so the calls must go at the deactivation itself
        // and not come back.
        parent.SetActive(true);
        Frames.RunSeconds(scene, 2);
        Assert.Empty(probe.Fired);
        Assert.Empty(probe.Ticked);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_calls()
    {
        var (scene, probe) = Make();
        using var _ = scene;
        probe.Invoke("Fire", 0.5f);
        probe.Enabled = false;
        Frames.RunSeconds(scene, 1);
        Assert.Single(probe.Fired);
    }

    [Fact]
    public void A_destroyed_objects_calls_never_run()
    {
        using var scene = new Scene();
        var later = scene.CreateObject("Later").AddComponent<Probe>();
        var now = scene.CreateObject("Now").AddComponent<Probe>();
        later.Invoke("Fire", 0.5f);
        now.InvokeRepeating("Tick", 0.1f, 0.1f);
        scene.Destroy(later.GameObject);
        scene.DestroyImmediate(now.GameObject);
        Frames.RunSeconds(scene, 2);
        Assert.Empty(later.Fired);
        Assert.Empty(now.Ticked);
        // The queue itself must be empty too; calls that were merely skipped when due would not be
        // enough.
        Assert.Equal(0, scene.Scheduler.PendingCount);
    }

    [Fact]
    public void An_unregistered_name_fails_at_the_call()
    {
        var (scene, probe) = Make();
        using var _ = scene;
        var e = Assert.Throws<InvalidOperationException>(() => probe.Invoke("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }
}
