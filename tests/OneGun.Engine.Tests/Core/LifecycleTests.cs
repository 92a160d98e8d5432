/*
 * Pins down when a scene calls its components and when objects really go away, by stepping frames
 * and reading the log of a Probe component. Awake comes first, then OnEnable, then Start before
 * any update, and Awake is held back while an object is inactive or a build or template is still
 * running. Destroy works at the end of the frame, DestroyImmediate at once. The last tests cover
 * the clock that drives this: the limit on frame time and the number of physics steps.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Destroy_keeps_the_child_until_the_end_of_the_frame_and_destroy_at_once_removes_it_now()
    {
        using var scene = new Scene();
        var holder = scene.CreateObject("Holder");
        var first = scene.CreateObject("First", holder.Transform);
        var second = scene.CreateObject("Second", holder.Transform);

        // Until the frame ends, the destroyed child still counts and keeps its index, so
        // GetChild(0) would still return the old object to code that replaces it in the same
        // frame.
        scene.Destroy(first);
        Assert.Same(first.Transform, holder.Transform.GetChild(0));
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.False(first.IsDestroyed);
        Frames.Run(scene, 1);
        Assert.True(first.IsDestroyed);
        Assert.Same(second.Transform, holder.Transform.GetChild(0));

        // First-child replacement under a holder: destroy at once, then add the new model.
        scene.DestroyImmediate(second);
        Assert.Equal(0, holder.Transform.ChildCount);
        var replacement = scene.CreateObject("Replacement", holder.Transform);
        Assert.Same(replacement.Transform, holder.Transform.GetChild(0));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_calls_their_OnDestroy()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("Parent");
        var child = scene.CreateObject("Child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        scene.Destroy(parent);
        // Destroying the parent has not reached the child yet; OnDestroy comes with the end of the
        // frame.
        Assert.DoesNotContain("OnDestroy", probe.Log);
        Frames.Run(scene, 1);
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", probe.Log);
        Assert.DoesNotContain(parent, scene.Roots);
    }

    [Fact]
    public void Start_runs_before_the_first_Update_and_FixedUpdate_even_for_objects_made_mid_run()
    {
        using var scene = new Scene();
        // Some frames pass first, so that the probe joins a scene already running.
        Frames.Run(scene, 3);
        var probe = scene.CreateObject("P").AddComponent<Probe>();
        // Awake and OnEnable have run by the time AddComponent returns, while Start waits for the
        // next frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Log);
        Frames.Run(scene, 3);
        int start = probe.Log.IndexOf("Start");
        Assert.Equal(2, start);
        // IndexOf gives -1 for a missing entry, so this also proves that Update did run.
        Assert.True(probe.Log.IndexOf("Update") > start);
        Assert.True(probe.Log.IndexOf("FixedUpdate") > start);
        Assert.Single(probe.Log, "Start");
    }

    [Fact]
    public void An_inactive_object_neither_starts_nor_updates_until_it_is_switched_on()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("P");
        // Switched off before the component is added, so even Awake is held back until
        // SetActive(true).
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        Frames.Run(scene, 3);
        Assert.Empty(probe.Log);
        go.SetActive(true);
        Frames.Run(scene, 1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, probe.Log.Take(3));
    }

    private sealed class Configured : Behaviour
    {
        public int Speed;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that saw a speed of 0.
        /// </summary>
        public int SpeedSeenInAwake = -1;
        public bool ChildSeenInAwake;
        protected internal override void Awake()
        {
            SpeedSeenInAwake = Speed;
            ChildSeenInAwake = Transform.ChildCount == 1;
        }
    }

    [Fact]
    public void Awake_runs_after_a_template_is_built_so_its_fields_are_already_set()
    {
        using var scene = new Scene();
        var template = new Template("Thing", s =>
        {
            var go = s.CreateObject("Thing");
            var c = go.AddComponent<Configured>();
            c.Speed = 7;
            s.CreateObject("Part", go.Transform);
            return go;
        });
        // Instantiate lets the template's function finish before waking anything, so Awake sees
        // both the speed of 7 and the child made after it.
        var made = scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var configured = made.GetComponent<Configured>()!;
        Assert.Equal(7, configured.SpeedSeenInAwake);
        Assert.True(configured.ChildSeenInAwake);

        // The same holds inside a scene build.
        Configured? built = null;
        scene.Build(() =>
        {
            built = scene.CreateObject("Built").AddComponent<Configured>();
            built.Speed = 3;
        });
        Assert.Equal(3, built!.SpeedSeenInAwake);
    }

    /// <summary>
    /// A 5 s frame is cut to the default maximum of a third of a second, 0.2 s passes unchanged,
    /// and negative or NaN input counts as no time.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 3f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Frame_time_is_clamped_to_the_maximum(float raw, float expected)
    {
        using var scene = new Scene();
        scene.Step(raw, default);
        Assert.Equal(expected, scene.Time.Delta, 5);
        Assert.Equal(expected, scene.Time.Seconds, 5);
    }

    [Fact]
    public void A_lower_maximum_frame_time_clamps_harder()
    {
        using var scene = new Scene();
        scene.Time.MaxDelta = 0.05f;
        scene.Step(1f, default);
        Assert.Equal(0.05f, scene.Time.Delta, 5);
        // A maximum of zero would stop the clock for good, so the setter refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Time.MaxDelta = 0f);
    }

    [Fact]
    public void Fifteen_seconds_of_sixtieth_frames_is_fifteen_seconds_and_750_physics_steps()
    {
        using var scene = new Scene();
        var probe = scene.CreateObject("P").AddComponent<Probe>();
        // 900 frames at 1/60 s are 15 s, and 750 steps in that time are 50 a second. A clock that
        // gathers rounding errors would miss the nine decimals or the exact step count.
        Frames.Run(scene, 900);
        Assert.Equal(15.0, scene.Time.SecondsAsDouble, 9);
        Assert.Equal(750, probe.Log.Count(l => l == "FixedUpdate"));
    }
}
