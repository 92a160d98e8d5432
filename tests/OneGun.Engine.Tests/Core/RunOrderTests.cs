using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

/// <summary>
/// The frame runs only the behaviours that are switched on, always in the order they were added,
/// and a hook that switches others (or itself) on and off mid-frame gets what a run over every
/// behaviour checking its switch would give: one switched on further down runs this frame, one
/// switched off further down does not, one switched on above the current place waits for the next
/// frame, and nobody is skipped or run twice.
/// </summary>
public class RunOrderTests
{
    private sealed class Runner : Behaviour
    {
        public string Name = "";
        public List<string> Log = null!;
        public Action? OnRun;
        protected internal override void Update()
        {
            Log.Add(Name);
            OnRun?.Invoke();
        }
        protected internal override void LateUpdate() => Log.Add(Name.ToLowerInvariant());
    }

    private static (Scene Scene, Runner[] R, List<string> Log) Five()
    {
        var scene = new Scene();
        var log = new List<string>();
        var r = new Runner[5];
        for (int i = 0; i < 5; i++)
        {
            var go = scene.CreateObject(((char)('A' + i)).ToString());
            r[i] = go.AddComponent<Runner>();
            r[i].Name = go.Name;
            r[i].Log = log;
        }
        Frames.Run(scene, 1); // every one started
        log.Clear();
        return (scene, r, log);
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // what B does in its Update this frame; what runs this frame; what runs in the next
        { "nothing", "ABCDE", "ABCDE" },
        { "switches D off", "ABCE", "ABCE" },
        { "switches D's object off", "ABCE", "ABCE" },
        { "switches itself off", "ABCDE", "ACDE" },
        { "switches its object off", "ABCDE", "ACDE" },
        { "switches A off", "ABCDE", "BCDE" },
        { "switches E off and on again", "ABCDE", "ABCDE" },
        { "switches A off and on again", "ABCDE", "ABCDE" },
        { "switches itself and C off", "ABDE", "ADE" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_hook_that_switches_behaviours_mid_frame_neither_skips_nor_repeats_anyone(string action, string thisFrame, string nextFrame)
    {
        var (scene, r, log) = Five();
        bool done = false;
        r[1].OnRun = () =>
        {
            if (done) return;
            done = true;
            switch (action)
            {
                case "switches D off": r[3].Enabled = false; break;
                case "switches D's object off": r[3].GameObject.SetActive(false); break;
                case "switches itself off": r[1].Enabled = false; break;
                case "switches its object off": r[1].GameObject.SetActive(false); break;
                case "switches A off": r[0].Enabled = false; break;
                case "switches E off and on again": r[4].Enabled = false; r[4].Enabled = true; break;
                case "switches A off and on again": r[0].GameObject.SetActive(false); r[0].GameObject.SetActive(true); break;
                case "switches itself and C off": r[1].Enabled = false; r[2].Enabled = false; break;
            }
        };
        Frames.Run(scene, 1);
        Assert.Equal(thisFrame, Updates(log));
        log.Clear();
        Frames.Run(scene, 1);
        Assert.Equal(nextFrame, Updates(log));
    }

    [Fact]
    public void A_behaviour_switched_back_on_runs_in_its_old_place_not_at_the_end()
    {
        var (scene, r, log) = Five();
        r[1].GameObject.SetActive(false);
        r[3].Enabled = false;
        Frames.Run(scene, 1);
        Assert.Equal("ACE", Updates(log));
        Assert.Equal("ace", string.Concat(log.Where(s => char.IsLower(s[0]))));

        // switched on again in the other order: the frame still runs them as they were added
        r[3].Enabled = true;
        r[1].GameObject.SetActive(true);
        log.Clear();
        Frames.Run(scene, 1);
        Assert.Equal("ABCDE", Updates(log));
        Assert.Equal("abcde", string.Concat(log.Where(s => char.IsLower(s[0]))));

        // one switched on from a hook above its place runs in the same frame; destroyed ones never again
        r[0].OnRun = () => r[2].Enabled = true;
        r[2].Enabled = false;
        scene.DestroyImmediate(r[4].GameObject);
        log.Clear();
        Frames.Run(scene, 1);
        Assert.Equal("ABCD", Updates(log));
    }

    // Reaches the engine's own empty hooks once, as a behaviour listed for hooks it does not have would
    // (a build that cannot read the overrides from the methods lists every behaviour for every hook).
    private sealed class ReachesTheBase : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void Update() { Log.Add("X"); base.Update(); }
        protected internal override void LateUpdate() { Log.Add("x"); base.LateUpdate(); }
    }

    [Fact]
    public void A_behaviour_that_reaches_the_empty_base_hook_leaves_that_run_for_good_and_the_rest_keep_their_order()
    {
        var (scene, r, log) = Five();
        var x = scene.CreateObject("X").AddComponent<ReachesTheBase>();
        x.Log = log;
        x.Transform.SetParent(r[2].Transform); // so that its object is switched with C's below
        Frames.Run(scene, 1);
        Assert.Equal("ABCDEX", Updates(log));
        Assert.Equal("abcdex", string.Concat(log.Where(s => char.IsLower(s[0]))));

        log.Clear();
        Frames.Run(scene, 1);
        Assert.Equal("ABCDE", Updates(log));
        r[2].GameObject.SetActive(false);
        x.Enabled = false;
        Frames.Run(scene, 1);
        r[2].GameObject.SetActive(true);
        x.Enabled = true;
        log.Clear();
        Frames.Run(scene, 2);
        Assert.Equal("ABCDEABCDE", Updates(log));
        Assert.Equal("abcdeabcde", string.Concat(log.Where(s => char.IsLower(s[0]))));
    }

    private static string Updates(List<string> log) => string.Concat(log.Where(s => char.IsUpper(s[0])));
}
