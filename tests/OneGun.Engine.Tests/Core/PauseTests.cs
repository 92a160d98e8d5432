/*
 * Runs one scene for half a second, pauses it for five, and lets it go on, checking that the
 * clock, delayed calls, tweens, physics and ordinary updates hold still in between. Two Counter
 * components show the exception: the one with RunsWhilePaused set keeps updating. A second scene
 * that never pauses gives the position the tween should reach.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class PauseTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Lates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => Lates++;
    }

    [Fact]
    public void A_paused_scene_stands_still_and_goes_on_where_it_stopped()
    {
        using var scene = new Scene();
        var probe = scene.CreateObject("P").AddComponent<Probe>();
        var mover = scene.CreateObject("M");
        var body = mover.AddComponent<Rigidbody>();
        mover.AddComponent<SphereCollider>();
        var tweened = scene.CreateObject("T");
        var plain = scene.CreateObject("C").AddComponent<Counter>();
        var screen = scene.CreateObject("S").AddComponent<Counter>();
        screen.RunsWhilePaused = true;
        // Due at 1 s of scene time, so half of the wait lies before the pause and half after it.
        probe.Invoke("Fire", 1f);
        scene.Tweens.Move(tweened.Transform, new Vector3(10f, 0f, 0f), 2f);
        Frames.RunSeconds(scene, 0.5);

        float t = scene.Time.Seconds;
        var tweenAt = tweened.Transform.Position;
        var bodyAt = mover.Transform.Position;
        long frame = scene.Time.Frame;
        int plainUpdates = plain.Updates, screenUpdates = screen.Updates;

        scene.Paused = true;
        Frames.RunSeconds(scene, 5);
        Assert.Equal(t, scene.Time.Seconds);
        // The frame number keeps counting in a pause although the time does not: 5 s at 60 frames
        // a second are 300 frames.
        Assert.Equal(frame + 300, scene.Time.Frame);
        Assert.Empty(probe.Fired);
        Assert.Equal(tweenAt, tweened.Transform.Position);
        Assert.Equal(bodyAt, mover.Transform.Position);
        Assert.Equal(plainUpdates, plain.Updates);
        Assert.Equal(screenUpdates + 300, screen.Updates);
        // LateUpdate has to keep pace with Update during the pause as well.
        Assert.Equal(screen.Updates, screen.Lates);

        scene.Paused = false;
        Frames.RunSeconds(scene, 0.5);
        // as far as in a scene that never paused: pauses do not count
        using var twin = new Scene();
        var other = twin.CreateObject("T");
        twin.Tweens.Move(other.Transform, new Vector3(10f, 0f, 0f), 2f);
        // One unbroken second equals the two halves the paused scene ran.
        Frames.RunSeconds(twin, 1.0);
        Assert.Equal(other.Transform.Position.X, tweened.Transform.Position.X, 4);
        // One second into a two-second tween it is still on its way, so the comparison cannot pass
        // merely because both tweens have ended.
        Assert.InRange(tweened.Transform.Position.X, 1f, 9f);
        // One more frame carries the scene past 1 s, so the delayed call has surely run, and it
        // must have run only once.
        Frames.Run(scene, 1);
        Assert.Equal(new[] { 1.0 }, probe.Fired.Select(f => Math.Round(f, 4)));
        Assert.True(mover.Transform.Position.Y < bodyAt.Y, "the body falls again");
    }
}
