/*
 * Drives the headless host frame by frame and checks what a game inside it sees: pointer state,
 * game time, the default content, repeatable runs and trace lines. The pointer tests build a scene
 * with a PointerLog, which adds one entry in each Update, so entry n of its list is what frame n
 * saw. Calls such as Tap, Press and RunFor run the frames themselves; the assertions then read the
 * log or the host's frame count.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Tests;

public class HeadlessHostTests
{
    /// <summary>Writes down what the game saw of the pointer each frame.</summary>
    private sealed class PointerLog : Behaviour
    {
        public readonly List<(bool Held, bool Pressed, bool Released, Vector3 Position)> Frames = new();
        protected override void Update() => Frames.Add((Input.Held, Input.Pressed, Input.Released, Input.Position));
    }

    /// <summary>
    /// Build runs inside the HeadlessHost constructor, so log is set before the tuple is returned.
    /// The caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, PointerLog Log) WithPointerLog()
    {
        PointerLog? log = null;
        var host = new HeadlessHost(new HostOptions { Seed = 1, Build = s => log = s.CreateObject("Log").AddComponent<PointerLog>() });
        return (host, log!);
    }

    [Fact]
    public void Tap_is_a_press_for_one_frame_then_a_release_at_the_same_place()
    {
        var (host, log) = WithPointerLog();
        using var _ = host;
        host.Tap(100f, 200f);
        Assert.Equal(2, host.Frames);
        Assert.Equal((true, true, false, new Vector3(100f, 200f, 0f)), log.Frames[0]);
        Assert.Equal((false, false, true, new Vector3(100f, 200f, 0f)), log.Frames[1]);
    }

    [Fact]
    public void Press_drag_and_release_each_run_a_frame_and_a_timed_drag_moves_in_steps()
    {
        var (host, log) = WithPointerLog();
        using var _ = host;
        host.Press(500f, 500f);
        host.DragTo(560f, 500f);
        host.DragTo(560f, 800f, 0.5f);
        host.Release();
        // Half a second of drag is 30 frames; the press, the untimed drag and the release take one
        // each.
        Assert.Equal(1 + 1 + 30 + 1, log.Frames.Count);
        Assert.True(log.Frames[1].Held && !log.Frames[1].Pressed);
        // Entry 2 is the first of the 30 steps, 300 / 30 = 10 pixels below 500. Entry ^2 is the
        // last step before the release and must land exactly on the target.
        Assert.Equal(new Vector3(560f, 510f, 0f), log.Frames[2].Position);
        Assert.Equal(new Vector3(560f, 800f, 0f), log.Frames[^2].Position);
        Assert.True(log.Frames[^1].Released);
    }

    [Fact]
    public void RunFor_and_RunUntil_count_game_time_in_sixtieths()
    {
        using var host = new HeadlessHost(1, s => { });
        host.RunFor(1f);
        Assert.Equal(60, host.Frames);
        Assert.Equal(1f, host.Seconds, 5);
        Assert.True(host.RunUntil(() => host.Seconds >= 1.5f, 5f));
        Assert.Equal(90, host.Frames);
        // A condition that is never met uses up the whole limit, 2 s or 120 frames, and gives
        // false: 90 + 120 = 210.
        Assert.False(host.RunUntil(() => false, 2f));
        Assert.Equal(210, host.Frames);
    }

    private sealed class Script : IPointerDriver
    {
        public int Calls;
        public PointerSample NextSample(Scene scene) { Calls++; return new PointerSample(true, 1f, 2f); }
    }

    [Fact]
    public void A_driver_replaces_the_scripted_pointer()
    {
        var driver = new Script();
        PointerLog? log = null;
        using var host = new HeadlessHost(new HostOptions { Build = s => log = s.CreateObject("L").AddComponent<PointerLog>(), Driver = driver });
        host.RunFor(0.1f);
        Assert.Equal(6, driver.Calls);
        Assert.All(log!.Frames, f => Assert.Equal(new Vector3(1f, 2f, 0f), f.Position));
    }

    [Fact]
    public void The_default_content_runs_and_the_screen_is_portrait()
    {
        using var host = new HeadlessHost(3);
        Assert.Equal((1080, 1920), (host.Scene.Screen.Width, host.Scene.Screen.Height));
        Assert.NotNull(host.Scene.MainCamera);
        // Nothing is asserted afterwards; an exception during these 120 frames is what would fail
        // the test.
        host.RunFor(2f);
    }

    private static List<Vector3> Positions(int seed)
    {
        var list = new List<Vector3>();
        using var host = new HeadlessHost(seed);
        for (int i = 0; i < 240; i++)
        {
            // The press comes before the 31st step and is never let go, so the comparison covers
            // input as well as the seed.
            if (i == 30) host.SetPointer(new PointerSample(true, 300f, 400f));
            host.Step();
            // All roots go into one flat list, so a missing or reordered root also makes two runs
            // differ.
            foreach (var r in host.Scene.Roots) list.Add(r.Transform.Position);
        }
        return list;
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_run_frame_for_frame()
    {
        Assert.Equal(Positions(9), Positions(9));
        Assert.NotEqual(Positions(9), Positions(10));
    }

    [Fact]
    public void Trace_lines_are_captured_from_before_the_content_is_built()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            CaptureTrace = true,
            Build = s => s.Trace.Begin("built").Field("what", "test").End(),
        });
        var line = Assert.Single(host.TraceLines);
        Assert.Contains("\"event\":\"built\"", line);
        Assert.Contains("\"frame\":0", line);
    }
}
