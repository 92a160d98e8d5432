/*
 * Checks that MathX.SmoothDamp settles on its target without passing it, whatever the frame time.
 * A test carries the position and the ref velocity from step to step, as a caller must, and looks
 * at each step as well as at the end.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class SmoothDampTests
{
    /// <summary>
    /// From a millisecond to 3 seconds, ten times the smoothing time of 0.3 used below.
    /// </summary>
    public static TheoryData<float> FrameTimes => new() { 0.001f, 1f / 120f, 1f / 60f, 1f / 30f, 0.1f, 0.25f, 1f / 3f, 1f, 3f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Reaches_the_target_from_either_side_without_overshoot(float dt)
    {
        foreach (var (from, to) in new[] { (0f, 10f), (10f, -4f), (-1f, -1.5f) })
        {
            float v = 0f, x = from;
            // Six seconds is 20 smoothing times, but at a frame time of 3 it is just two steps.
            for (float t = 0f; t < 6f; t += dt)
            {
                x = MathX.SmoothDamp(x, to, ref v, 0.3f, dt);
                if (to > from) Assert.True(x <= to, $"overshoot to {x} with frame time {dt}");
                else Assert.True(x >= to, $"overshoot to {x} with frame time {dt}");
            }
            Assert.True(MathF.Abs(x - to) < 1e-3f, $"ended at {x}, not {to}, with frame time {dt}");
        }
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_vector_form_reaches_the_target_without_passing_it(float dt)
    {
        var to = new Vector3(3f, -2f, 8f);
        var x = Vector3.Zero;
        var v = Vector3.Zero;
        float start = Vector3.Distance(x, to);
        for (float t = 0f; t < 6f; t += dt)
        {
            x = MathX.SmoothDamp(x, to, ref v, 0.3f, dt);
            // Never past the target along the way there.
            Assert.True(Vector3.Dot(x - Vector3.Zero, to) <= to.LengthSquared() + 1e-3f, $"passed the target with frame time {dt}");
            // The check above measures progress along the line to the target; this one also limits
            // drift to the side.
            Assert.True(Vector3.Distance(x, to) <= start + 1e-4f);
        }
        Assert.True(Vector3.Distance(x, to) < 1e-3f, $"ended at {x} with frame time {dt}");
    }

    [Fact]
    public void A_maximum_speed_limits_each_frame()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = x;
            x = MathX.SmoothDamp(x, 100f, ref v, 0.1f, 1f / 60f, maxSpeed: 5f);
            // At speed 5 a frame covers about 0.083; the check allows half as much again, 0.125.
            Assert.True(x - before <= 5f / 60f * 1.5f);
        }
    }
}
