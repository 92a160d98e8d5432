/*
 * Drives the scene's tweens frame by frame and checks the values they leave on transforms and on a
 * small fill-and-colour target. Each test creates its own scene, starts tweens through
 * scene.Tweens, advances time with scene.Step, directly or through Run, and then reads the target,
 * the returned handle or a completion flag. Nothing moves between steps, so the expected values
 * follow from the number of frames run. The tests cover killing, delays, loops, sequences, easing,
 * reused handles and destroyed targets.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Turns seconds into whole frames by rounding, so 0.5 s is 30 steps and 0.1 s is 6. Truncating
    /// could lose a frame whenever the float quotient lands just below a whole number.
    /// </summary>
    private static void Run(Scene scene, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) scene.Step(Dt, default);
    }

    /// <summary>
    /// A target that is no scene object. It carries fill and colour at once, so two tweens can run
    /// on one instance and be asked about or killed together through it.
    /// </summary>
    private sealed class FillBox : IFillTarget, IColorTarget
    {
        public float FillAmount { get; set; }
        public Color Color { get; set; } = Color.Green;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_with_completion_jumps_to_the_end_and_without_stays_put(bool complete)
    {
        using var scene = new Scene();
        var go = scene.CreateObject("bar");
        int completions = 0;
        // Move and scale both belong to the same transform, so the one Kill below must find both
        // and return 2.
        scene.Tweens.LocalMove(go.Transform, new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions++);
        scene.Tweens.ScaleX(go.Transform, 0.25f, 1f);
        Run(scene, 0.5f);
        var midPosition = go.Transform.LocalPosition;
        var midScale = go.Transform.LocalScale;
        // Half a second into a one-second move the object must be strictly under way; otherwise
        // staying put and jumping to the end could not be told apart.
        Assert.InRange(midPosition.X, 1f, 9f);

        int killed = scene.Tweens.Kill(go.Transform, complete);

        Assert.Equal(2, killed);
        Assert.False(scene.Tweens.IsTweening(go.Transform));
        if (complete)
        {
            Assert.Equal(new Vector3(10f, 0f, 0f), go.Transform.LocalPosition);
            // ScaleX drives X alone, so Y and Z keep their 1 even when the tween is forced to its
            // end.
            Assert.Equal(new Vector3(0.25f, 1f, 1f), go.Transform.LocalScale);
            Assert.Equal(1, completions);
        }
        else
        {
            Assert.Equal(midPosition, go.Transform.LocalPosition);
            Assert.Equal(midScale, go.Transform.LocalScale);
            Assert.Equal(0, completions);
        }
        // Runs well past the tweens' natural end: a tween that survived the kill would move the
        // object again or raise the completion count a second time.
        Run(scene, 1f);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? new Vector3(10f, 0f, 0f) : midPosition, go.Transform.LocalPosition);
    }

    [Fact]
    public void Kill_with_completion_of_a_delayed_widget_tween_reaches_its_end()
    {
        using var scene = new Scene();
        var box = new FillBox { FillAmount = 1f };
        // The delay of 5 s outlasts the 0.1 s run, so this tween is killed before it has written
        // any value and must still land on 0.3.
        scene.Tweens.FillAmount(box, 0.3f, 1f).SetDelay(5f);
        scene.Tweens.Alpha(box, 0f, 1f);
        Run(scene, 0.1f);
        Assert.Equal(1f, box.FillAmount);
        Assert.True(scene.Tweens.IsTweening(box));

        scene.Tweens.Kill(box, complete: true);

        Assert.Equal(0.3f, box.FillAmount, 5);
        Assert.Equal(0f, box.Color.A);
        // Alpha changes only A; the green channel has to come through the forced completion
        // untouched.
        Assert.Equal(Color.Green.G, box.Color.G);
    }

    [Theory]
    [InlineData(0.2f, 1, 0.1f)]
    [InlineData(1.75f, 7, 0.5f)]
    [InlineData(0.1f, 10, 1f)]
    [InlineData(0.33f, 3, 0f)]
    public void Punch_scale_swings_and_ends_exactly_where_it_started(float duration, int vibrato, float elasticity)
    {
        using var scene = new Scene();
        var go = scene.CreateObject("label");
        var start = new Vector3(1.3f, 0.7f, 1f);
        go.Transform.LocalScale = start;
        bool done = false;
        scene.Tweens.PunchScale(go.Transform, new Vector3(0.5f, 0.5f, 0.5f), duration, vibrato, elasticity).OnComplete(() => done = true);

        float widest = 0f;
        // The cap of 200 frames is about 3.3 s, well over the longest duration of 1.75 s (105
        // frames), so a punch that never completes fails the test instead of hanging it.
        for (int i = 0; i < 200 && !done; i++)
        {
            scene.Step(Dt, default);
            widest = MathF.Max(widest, go.Transform.LocalScale.X - start.X);
        }

        Assert.True(done);
        Assert.True(widest > 0.2f, $"the punch barely moved ({widest})");
        // Compared without tolerance: the end must restore the starting scale itself, since a
        // remainder would add up over repeated punches.
        Assert.Equal(start, go.Transform.LocalScale);
        Assert.False(scene.Tweens.IsTweening(go.Transform));
    }

    [Fact]
    public void Local_rotate_takes_the_shortest_way()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("pointer");
        // From 350 to 10 degrees is 20 degrees through zero, against 340 the other way. The yaw
        // may therefore read only 350 to 360 or 0 to 10, with 0.1 of slack.
        go.Transform.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        scene.Tweens.LocalRotate(go.Transform, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);

        for (int i = 0; i < 60; i++)
        {
            scene.Step(Dt, default);
            float yaw = go.Transform.LocalEulerAngles.Y;
            Assert.True(yaw >= 349.9f || yaw <= 10.1f, $"yaw {yaw} went the long way round");
            // Index 29 is the 30th step, half a second in, so a linear turn has covered 10 of its
            // 20 degrees and faces 0. DeltaAngle is used because the yaw may read as 359.9 as well
            // as 0.1.
            if (i == 29) Assert.InRange(MathX.DeltaAngle(0f, yaw), -0.5f, 0.5f);
        }
        Assert.InRange(MathX.DeltaAngle(10f, go.Transform.LocalEulerAngles.Y), -0.01f, 0.01f);
    }

    [Fact]
    public void Sequence_runs_its_parts_in_order_each_from_where_the_last_left_off()
    {
        using var scene = new Scene();
        var bar = new FillBox { Color = Color.Green };
        var go = scene.CreateObject("mover");
        var log = new List<string>();
        var seq = scene.Tweens.Sequence();
        // The timeline is yellow from 0 to 1 s with the move joined from 0 to 0.5 s, the callback
        // at 1 s, a pause until 1.5 s, and red until 2.5 s. The joined move is shorter than
        // yellow, so it adds nothing to the duration.
        seq.Append(scene.Tweens.Color(bar, Color.Yellow, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("yellow")))
           .Join(scene.Tweens.LocalMove(go.Transform, new Vector3(0f, 2f, 0f), 0.5f).OnComplete(() => log.Add("moved")))
           .AppendCallback(() => log.Add("call"))
           .AppendInterval(0.5f)
           .Append(scene.Tweens.Color(bar, Color.Red, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("red")))
           .OnComplete(() => log.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);

        Run(scene, 0.5f);
        Assert.Equal(new Vector3(0f, 2f, 0f), go.Transform.LocalPosition);
        Assert.Equal(new[] { "moved" }, log);

        Run(scene, 1.0f); // 1.5 s: yellow reached, in the pause
        Assert.Equal(new[] { "moved", "yellow", "call" }, log);
        Assert.Equal(Color.Yellow.G, bar.Color.G, 4);
        Assert.Equal(Color.Yellow.R, bar.Color.R, 4);

        Run(scene, 0.5f); // half-way from yellow to red
        Assert.InRange(bar.Color.G, 0.3f, 0.6f);
        // Red stays full while green falls, which shows that the second colour tween started from
        // the yellow reached and not from the green the bar had when the tween was created.
        Assert.Equal(1f, bar.Color.R, 4);
        Assert.True(seq.IsActive);
        Assert.True(scene.Tweens.IsTweening(bar));

        // Brings the total to 2.6 s, a little past the end at 2.5 s; the last part must report
        // before the sequence does.
        Run(scene, 0.6f);
        Assert.Equal(new[] { "moved", "yellow", "call", "red", "done" }, log);
        Assert.Equal(Color.Red, bar.Color);
        Assert.False(seq.IsActive);
        Assert.False(scene.Tweens.IsTweening(bar));
    }

    [Fact]
    public void Killing_a_sequence_stops_its_parts_where_they_are()
    {
        using var scene = new Scene();
        var bar = new FillBox { Color = Color.Green };
        bool done = false;
        var seq = scene.Tweens.Sequence()
            .Append(scene.Tweens.Color(bar, Color.Yellow, 1f))
            .Append(scene.Tweens.Color(bar, Color.Red, 1f))
            .OnComplete(() => done = true);
        // Stops inside the first part, so the kill must freeze a running tween and also keep the
        // waiting red one from ever starting.
        Run(scene, 0.5f);
        var mid = bar.Color;

        seq.Kill();
        Run(scene, 3f);

        Assert.Equal(mid, bar.Color);
        Assert.False(done);
        Assert.False(scene.Tweens.IsTweening(bar));
        seq.Kill(); // a stale handle does nothing
    }

    [Fact]
    public void Is_tweening_covers_the_delay_and_ends_with_the_tween()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("text");
        Assert.False(scene.Tweens.IsTweening(go.Transform));
        // Delay plus duration ends at 0.75 s; the checks fall at 0.1 s (waiting), 0.6 s (running)
        // and 0.8 s (over).
        var t = scene.Tweens.Scale(go.Transform, 2f, 0.5f).SetDelay(0.25f);

        Run(scene, 0.1f);
        Assert.True(scene.Tweens.IsTweening(go.Transform));
        Assert.True(scene.Tweens.IsTweening(go)); // the object answers for its transform's tweens
        Assert.Equal(Vector3.One, go.Transform.LocalScale);

        Run(scene, 0.5f);
        Assert.True(scene.Tweens.IsTweening(go.Transform));
        Run(scene, 0.2f);
        Assert.False(scene.Tweens.IsTweening(go.Transform));
        Assert.False(t.IsActive);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("a");
        var old = scene.Tweens.LocalMove(go.Transform, Vector3.One, 0.1f);
        Run(scene, 0.2f);
        Assert.False(old.IsActive);

        var fresh = scene.Tweens.LocalMove(go.Transform, new Vector3(5f, 0f, 0f), 1f);
        Assert.Same(old.core, fresh.core); // pooled: the same object behind both handles
        // If the old handle still had effect, Kill(true) would end the fresh tween, which IsActive
        // reveals, and the delay of 100 s would keep it from arriving within 1.05 s.
        old.Kill(true);
        old.SetDelay(100f);

        Assert.True(fresh.IsActive);
        Run(scene, 1.05f);
        Assert.Equal(new Vector3(5f, 0f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_die_silently()
    {
        using var scene = new Scene();
        var go = scene.CreateObject("bot");
        bool done = false;
        scene.Tweens.LocalMove(go.Transform, Vector3.One, 1f).OnComplete(() => done = true);
        Run(scene, 0.1f);
        scene.Destroy(go);
        Run(scene, 2f);
        Assert.False(done);
        Assert.False(scene.Tweens.IsTweening(go.Transform));
        // The tween must leave the active count too, not merely stop moving its target.
        Assert.Equal(0, scene.Tweens.ActiveCount);
    }

    /// <summary>
    /// Yoyo turns back on each second pass: two passes go 0, 1, 0 and three end at 1. Restart
    /// begins each pass from 0 again, so it ends at 1 whatever the count.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 2, 1f)]
    public void Loops_end_where_their_last_pass_ends(LoopType type, int loops, float endFill)
    {
        using var scene = new Scene();
        var box = new FillBox { FillAmount = 0f };
        int completions = 0;
        scene.Tweens.FillAmount(box, 1f, 0.5f).SetLoops(loops, type).OnComplete(() => completions++);
        // With passes of 0.5 s this is the middle of the second one, so the fill must lie between
        // its ends. Completion is counted once for the whole tween, not per pass.
        Run(scene, 0.75f);
        Assert.InRange(box.FillAmount, 0.05f, 0.95f);
        Run(scene, 0.5f * loops);
        Assert.Equal(endFill, box.FillAmount, 5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_to_the_end_value()
    {
        using var scene = new Scene();
        var box = new FillBox { FillAmount = 1f };
        scene.Tweens.Alpha(box, 0f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // That is 20.5 passes, so the kill comes in mid-pass; completing gives the target alpha 0,
        // although an endless yoyo has no last pass to end on.
        Run(scene, 10.25f);
        Assert.True(scene.Tweens.IsTweening(box));
        scene.Tweens.Kill(box, true);
        Assert.Equal(0f, box.Color.A);
    }

    [Fact]
    public void Init_restores_the_default_ease()
    {
        using var scene = new Scene();
        scene.Tweens.DefaultEase = Ease.Linear;
        scene.Tweens.Init();
        Assert.Equal(Ease.OutQuad, scene.Tweens.DefaultEase);
        var go = scene.CreateObject("x");
        scene.Tweens.LocalMove(go.Transform, new Vector3(1f, 0f, 0f), 1f);
        Run(scene, 0.5f);
        // OutQuad gives 1 - (1 - 0.5)² = 0.75 at half time, where the Linear set before Init would
        // give 0.5.
        Assert.Equal(0.75f, go.Transform.LocalPosition.X, 3); // OutQuad at half time
    }
}
