/*
 * Drives scenes into awkward orders and values: a call that reschedules itself, an object switched
 * off by its own OnEnable, a parent scaled to zero, a template built within an Awake, and a random
 * draw at its limit. Small private behaviours provoke the first, second and fourth cases and leave
 * a count or log that the test reads after running frames. The order in which components are added
 * and flags are set is part of these setups.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

/// <summary>Corners of the frame loop that game code can walk into without meaning to.</summary>
public class EdgeCaseTests
{
    private sealed class Again : Behaviour
    {
        public int Runs;
        /// <summary>
        /// Registering ties the name to the method, so that Invoke can find it by that name.
        /// </summary>
        protected internal override void Awake() => RegisterCall(nameof(Run), Run);
        public void Run()
        {
            Runs++;
            // The new call is made while the current one is running. If it were taken up in the
            // same frame, that frame would never end; three frames must give three runs.
            Invoke(nameof(Run), 0f);
        }
    }

    [Fact]
    public void A_call_that_schedules_itself_without_delay_runs_once_per_frame()
    {
        using var scene = new Scene();
        var again = scene.CreateObject("A").AddComponent<Again>();
        again.Invoke(nameof(Again.Run), 0f);
        Frames.Run(scene, 3);
        Assert.Equal(3, again.Runs);
    }

    private sealed class HidesSelf : Behaviour
    {
        /// <summary>
        /// Stays false for the first frame, so the object can be enabled normally once before the
        /// trap is set.
        /// </summary>
        public bool Armed;
        protected internal override void OnEnable()
        {
            if (Armed) GameObject.SetActive(false);
        }
    }

    [Fact]
    public void An_OnEnable_that_switches_its_object_off_leaves_the_rest_of_it_off()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("Box");
        // This component is added before the probe, so its OnEnable switches the object off before
        // the probe's turn comes.
        var hides = go.AddComponent<HidesSelf>();
        var probe = go.AddComponent<Probe>();
        var child = scene.CreateObject("Child", go.Transform).AddComponent<Probe>();
        Frames.Run(scene, 1);
        go.SetActive(false);
        hides.Armed = true;
        // The first frame already logged OnEnable and Update, so without clearing the later checks
        // would fail.
        probe.Log.Clear();
        child.Log.Clear();

        go.SetActive(true);
        Frames.Run(scene, 2);

        Assert.False(go.ActiveSelf);
        Assert.DoesNotContain("OnEnable", probe.Log);
        Assert.DoesNotContain("Update", probe.Log);
        Assert.DoesNotContain("Update", child.Log);
    }

    [Fact]
    public void Placing_a_child_under_a_zero_scaled_parent_gives_numbers_not_NaN()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("Popping");
        parent.Transform.Position = new Vector3(1f, 0f, 0f);
        // Turning a world position into a local one divides by the parent's scale, and 0 / 0 would
        // give NaN. Once the scale is back to one, placing the child must work exactly as usual.
        parent.Transform.LocalScale = Vector3.Zero;
        var child = scene.CreateObject("Child", parent.Transform);
        child.Transform.Position = new Vector3(1f, 2f, 3f);
        var p = child.Transform.LocalPosition;
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsNaN(p.Z));

        parent.Transform.LocalScale = Vector3.One;
        child.Transform.Position = new Vector3(1f, 2f, 3f);
        Assert.True(MathX.Approximately(new Vector3(1f, 2f, 3f), child.Transform.Position));
    }

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so that instances from the outer build and from the template write to one list.
        /// The test clears it before use.
        /// </summary>
        public static readonly List<string> Order = new();
        public string Label = "";
        public Template? Spawns;
        protected internal override void Awake()
        {
            Order.Add(Label);
            if (Spawns is not null) Scene.Instantiate(Spawns);
            Order.Add("end " + Label);
        }
    }

    [Fact]
    public void A_template_made_inside_an_Awake_wakes_before_the_rest_of_the_outer_build()
    {
        Recorder.Order.Clear();
        using var scene = new Scene();
        var inner = new Template("T", s =>
        {
            var go = s.CreateObject("T");
            go.AddComponent<Recorder>().Label = "T";
            return go;
        });
        // Awake waits until the callback returns, so Label and Spawns are set by then. A then
        // wakes first and instantiates T, which wakes completely before A's Awake goes on; B comes
        // last.
        scene.Build(() =>
        {
            var a = scene.CreateObject("A").AddComponent<Recorder>();
            a.Label = "A";
            a.Spawns = inner;
            scene.CreateObject("B").AddComponent<Recorder>().Label = "B";
        });
        Assert.Equal(new[] { "A", "T", "end T", "end A", "B", "end B" }, Recorder.Order);
    }

    [Fact]
    public void A_float_draw_can_return_exactly_its_upper_end()
    {
        // The fixed seed makes the draws repeatable. The loop ends at the first draw equal to 1,
        // so callers must not count on a result below the upper end.
        var r = new RandomSource(1);
        bool sawTop = false;
        for (int i = 0; i < 60_000_000 && !sawTop; i++) sawTop = r.Range(0f, 1f) == 1f;
        Assert.True(sawTop);
    }
}
