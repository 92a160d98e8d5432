/*
 * Drives a figure's animator through its parameters and checks the motion by measuring where
 * joints go, not by comparing stored poses. The tests build fresh rigs, set parameters, step the
 * scene in 1/60 s frames and read joint positions, ranges or head height. Parameters have to be
 * set before the step that should show their effect, and several tests step for a fraction of a
 * second first so that blending does not count as motion. The rig is left unrotated, so +z is
 * ahead of the figure and -z behind it.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Figure;

public class FigureMotionTests
{
    /// <summary>
    /// Runs 0.3 s (18 frames) unmeasured so the change into the run is over, then returns how far
    /// the left foot travels along z in the next 2 s.
    /// </summary>
    private static float Stride(float moveSpeed)
    {
        var rig = new FigureRig();
        rig.Animator.SetFloat(AnimatorParams.MOVE_SPEED, moveSpeed);
        rig.Step(0.3f);
        return rig.Range(FigureJoint.FootL, p => p.Z, 2f);
    }

    [Fact]
    public void RunningSwingsTheLegsAndTheStrideGrowsWithTheSpeed()
    {
        float still = Stride(0f), slow = Stride(0.3f), fast = Stride(1f);
        Assert.True(still < 0.03f, $"idle feet stay put (moved {still})");
        Assert.True(fast > 0.5f, $"a full-speed run swings the feet (moved {fast})");
        // The middle speed is judged relative to the other two: more than three times the idle
        // drift, yet below 80% of the full stride. A stride that merely switched on and off would
        // fail.
        Assert.True(slow > 3f * still && slow < 0.8f * fast, $"stride {still} < {slow} < {fast}");
    }

    [Fact]
    public void EachIdleVariantMovesDifferently()
    {
        // Uses a new rig per variant, so no pose carries over from one idle type to the next, and
        // samples both measures over the same 300 frames (5 s).
        float HeadTurn(int idle, out float hipSway)
        {
            var rig = new FigureRig();
            rig.Animator.SetInteger(AnimatorParams.IDLE_TYPE, idle);
            rig.Step(0.3f);
            float turn = 0f, swayMin = float.MaxValue, swayMax = float.MinValue;
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 300; i++)
            {
                rig.Step();
                // This is the sideways part of the head's forward direction, between -1 and 1. A
                // turn of 30 degrees to either side gives -0.5 to 0.5, a spread of 1, which is the
                // threshold asserted below.
                float x = Vector3.Transform(Vector3.UnitZ, rig.Pose.JointRotation(FigureJoint.Head)).X;
                min = MathF.Min(min, x); max = MathF.Max(max, x);
                float h = rig.At(FigureJoint.Hips).X;
                swayMin = MathF.Min(swayMin, h); swayMax = MathF.Max(swayMax, h);
            }
            turn = max - min;
            hipSway = swayMax - swayMin;
            return turn;
        }

        float turn0 = HeadTurn(0, out float sway0);
        float turn1 = HeadTurn(1, out float sway1);
        float turn2 = HeadTurn(2, out float sway2);
        Assert.True(turn1 > 1f && turn1 > 4f * turn0 && turn1 > 4f * turn2, $"looking around turns the head ({turn0}, {turn1}, {turn2})");
        Assert.True(sway2 > 0.1f && sway2 > 4f * sway0 && sway2 > 4f * sway1, $"shifting the weight sways the hips ({sway0}, {sway1}, {sway2})");
    }

    /// <summary>
    /// Both cases cover the same stretch of the clip: 0.6 s at speed 1 equals 0.3 s at speed 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(2f, 0.3f)]    // a bot's death plays at double speed
    public void DyingFallsOverBackwardsWithinTheClipAndStaysDown(float playbackSpeed, float fallSeconds)
    {
        // The figure is already running when it dies, so the fall has to take over from a moving
        // pose.
        var rig = new FigureRig();
        rig.Animator.SetFloat(AnimatorParams.MOVE_SPEED, 1f);
        rig.Step(0.5f);
        rig.Animator.Speed = playbackSpeed;
        rig.Animator.SetBool(AnimatorParams.IS_DIED, true);

        rig.Step(fallSeconds * 0.5f);
        Assert.True(rig.HeadHeight > 1.0f, $"half-way through the fall the head is still up ({rig.HeadHeight})");
        // The extra 0.1 s gives the fall a little time to finish; at normal speed that makes 18 +
        // 24 frames in all.
        rig.Step(fallSeconds * 0.5f + 0.1f);
        Assert.True(rig.HeadHeight < 0.35f, $"the head lies near the floor ({rig.HeadHeight})");
        Assert.True(rig.Hold.anchorHead!.Position.Z < -0.8f, "fallen backwards");
        rig.Step(3f);
        Assert.True(rig.HeadHeight < 0.35f && rig.HeadHeight > 0f, $"and stays there ({rig.HeadHeight})");
    }

    [Fact]
    public void PlaybackSpeedZeroFreezesThePoseWhateverTheParameters()
    {
        var rig = new FigureRig();
        rig.Animator.SetFloat(AnimatorParams.MOVE_SPEED, 1f);
        rig.Step(0.4f);
        rig.Animator.Speed = 0f;
        // One frame passes at speed zero before the snapshot, so both snapshots are taken with the
        // clock stopped.
        rig.Step();
        var frozen = rig.Snapshot();

        rig.Animator.SetBool(AnimatorParams.IS_DIED, true);
        rig.Animator.SetBool(AnimatorParams.HAS_GUN, true);
        rig.Step(1f);
        var later = rig.Snapshot();
        for (int i = 0; i < frozen.Length; i++)
            Assert.True(Vector3.Distance(frozen[i], later[i]) < 1e-5f, $"{(FigureJoint)i} moved while frozen");

        // Neither flag is set again here, so this also shows that a parameter changed during the
        // freeze is kept and acted on later.
        rig.Animator.Speed = 1f;
        rig.Step(1f);
        Assert.True(rig.HeadHeight < 0.35f, "the death plays once the clock runs again");
    }

    [Fact]
    public void TakingTheWeaponBlendsTheArmsInsteadOfSnapping()
    {
        var rig = new FigureRig();
        var before = rig.Hold.anchorHold!.Position;
        rig.Animator.SetBool(AnimatorParams.HAS_GUN, true);
        // The largest move within one frame is compared with the whole way. A snap would cover
        // everything in one frame, a ratio of 1, where less than 0.25 is demanded.
        float largestStep = 0f;
        var last = before;
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            var now = rig.Hold.anchorHold.Position;
            largestStep = MathF.Max(largestStep, Vector3.Distance(now, last));
            last = now;
        }
        float total = Vector3.Distance(before, last);
        Assert.True(total > 0.3f, $"the hand comes up to the grip ({total})");
        Assert.True(largestStep < 0.25f * total, $"no frame jumps (largest step {largestStep} of {total})");
    }

    [Fact]
    public void DancingRaisesTheHandsAndCloseCombatSwingsTheRightArm()
    {
        var dancer = new FigureRig();
        dancer.Animator.SetBool(AnimatorParams.IS_DANCE, true);
        dancer.Step(0.5f);
        Assert.True(dancer.At(FigureJoint.HandL).Y > dancer.HeadHeight && dancer.At(FigureJoint.HandR).Y > dancer.HeadHeight, "hands up above the head");
        Assert.True(dancer.Range(FigureJoint.Hips, p => p.Y, 1f) > 0.03f, "bouncing on the beat");

        var fighter = new FigureRig();
        fighter.Animator.SetBool(AnimatorParams.IS_CLOSE_COMBAT, true);
        // The strike is sampled from 0.2 s after the flag is set until 0.7 s, and the lean is read
        // at the end of that window.
        fighter.Step(0.2f);
        Assert.True(fighter.Range(FigureJoint.HandR, p => p.X, 0.5f) > 0.3f, "the strike sweeps across");
        Assert.True(fighter.At(FigureJoint.Head).Z > 0.05f, "leaning into the lunge");
    }
}
