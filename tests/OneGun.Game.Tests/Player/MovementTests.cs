/*
 * Checks how a drag becomes movement, heading and run animation, how a close combat blocks it, and
 * how gravity acts in several states. Most tests bring a PlayerRig into play, place the player on
 * open floor and feed drags through PC.Move, either by rig.Drag or directly. Time is counted in
 * frames of a sixtieth of a second, so expected distances and durations follow from frame counts.
 * Heights are flattened away where only the run matters, because gravity keeps acting.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Player;

public class MovementTests
{
    /// <summary>
    /// Average ground speed: straight-line distance divided by the time, so 1 unit in 20 frames
    /// gives 1 / (20 / 60) = 3 units a second. A curved run would read too low.
    /// </summary>
    private static float HorizontalSpeedOf(PlayerRig rig, float dx, float dy, int frames = 20)
    {
        var before = PlayerRig.Flat(rig.Root.Position);
        rig.Drag(dx, dy, frames);
        return Vector3.Distance(PlayerRig.Flat(rig.Root.Position), before) / (frames / 60f);
    }

    [Theory]
    // Drag as a fraction of the screen width: 5 % runs at a third of top speed, 15 % and beyond at top speed.
    [InlineData(0.05f, 1f / 3f)]
    [InlineData(0.15f, 1f)]
    [InlineData(0.40f, 1f)]
    public void Speed_grows_with_the_drag_up_to_the_clamp_whatever_the_screen_width(float fraction, float ofTop)
    {
        float top = Tuning.PlayerClampMagnitude * Tuning.PlayerSpeedModifier;
        // The same fraction is a different pixel count on each screen, 27 pixels at 540 and 54 at
        // 1080 for 5 %, yet must give the same speed.
        foreach (int width in new[] { 540, 1080 })
        {
            using var rig = new PlayerRig(width: width, height: width * 16 / 9).ToPlay();
            rig.Place(new Vector3(-6f, 0f, -6f));
            rig.Step(90); // the camera settles behind the player: a straight run
            float speed = HorizontalSpeedOf(rig, 0f, fraction * width);
            Assert.InRange(speed, top * ofTop * 0.97f, top * ofTop * 1.03f);
            // The animator gets the speed divided by PlayerPercentageDivider and limited to 0..1.
            Assert.Equal(Math.Clamp(top * ofTop / Tuning.PlayerPercentageDivider, 0f, 1f), rig.PC.animationRunSpeed, 3);
        }
    }

    [Fact]
    public void A_drag_of_zero_length_moves_nothing_keeps_the_heading_and_stops_the_run()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.Place(new Vector3(-6f, 0f, -6f));
        rig.Step(3);
        // A real drag comes first, so there is a run to stop and a heading other than the starting
        // one to keep.
        rig.Drag(200f, 0f, 10);
        var heading = rig.Root.Rotation;
        var at = rig.Root.Position;
        rig.Drag(0f, 0f, 5);
        Assert.Equal(0f, rig.PC.animationRunSpeed);
        Assert.True(Vector3.Distance(PlayerRig.Flat(at), PlayerRig.Flat(rig.Root.Position)) < 1e-4f);
        Assert.True(MathX.Angle(heading, rig.Root.Rotation) < 0.01f);
    }

    [Fact]
    public void Upwards_runs_away_from_the_camera_and_right_to_its_right_turning_towards_the_travel()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.Place(new Vector3(-6f, 0f, -6f));
        rig.Step(30);
        // The camera looks down at the player, so its forward is flattened and brought back to
        // unit length before it can be compared with a ground direction.
        var camForward = Vector3.Normalize(PlayerRig.Flat(rig.Camera.Forward));
        var camRight = Vector3.Normalize(PlayerRig.Flat(rig.Camera.Right));

        var start = rig.Root.Position;
        rig.Drag(0f, 150f, 30);
        var up = Vector3.Normalize(PlayerRig.Flat(rig.Root.Position - start));
        Assert.True(Vector3.Dot(up, camForward) > 0.98f, $"moved {up}, camera looks {camForward}");
        Assert.True(Vector3.Dot(PlayerRig.Flat(rig.Root.Forward), camForward) > 0.95f);

        start = rig.Root.Position;
        // Ten frames more than the first run, as the player must first turn by about 90 degrees.
        rig.Drag(150f, 0f, 40);
        var right = Vector3.Normalize(PlayerRig.Flat(rig.Root.Position - start));
        Assert.True(Vector3.Dot(right, camRight) > 0.98f);
        Assert.True(Vector3.Dot(Vector3.Normalize(PlayerRig.Flat(rig.Root.Forward)), camRight) > 0.95f);
    }

    [Fact]
    public void Each_turn_does_the_same_fraction_of_the_remaining_angle()
    {
        using var rig = new PlayerRig().ToPlay();
        var rot = rig.PC.rotation!;
        rig.Root.Rotation = Quaternion.Identity;
        // A point in front: the character turns to face away from it, 180°.
        rot.Rotate(rig.Root.Position + new Vector3(0.001f, 0f, 1f));
        // The share turned in one call; with a k of 0.2, for example, the first turn would cover
        // 36 of the 180 degrees.
        float k = Math.Clamp(rot.smoothRotationTime * rig.Scene.Time.MaxDelta, 0f, 1f);
        Assert.InRange(MathX.Angle(Quaternion.Identity, rig.Root.Rotation), 180f * k - 1f, 180f * k + 1f);
        // The target straight above the character's own position changes nothing.
        var now = rig.Root.Rotation;
        rot.Rotate(rig.Root.Position);
        Assert.Equal(now, rig.Root.Rotation);
    }

    [Fact]
    public void During_a_close_combat_a_drag_changes_neither_position_heading_nor_run_speed()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.Place(new Vector3(-6f, 0f, -6f));
        rig.Step(3);
        rig.PC.isOnCloseCombat = true;
        rig.PC.closeCombatStartTime = rig.Scene.Time.Seconds;
        rig.PC.animationRunSpeed = 0.3f;
        var at = rig.Root.Position;
        var heading = rig.Root.Rotation;
        // Both entry points are called without stepping a frame, so gravity cannot act and exact
        // equality is a fair demand.
        rig.Movement.Move(new Vector3(800f, 900f, 0f), new Vector3(540f, 960f, 0f));
        rig.PC.Move(new Vector3(800f, 900f, 0f), new Vector3(540f, 960f, 0f));
        Assert.Equal(at, rig.Root.Position);
        Assert.Equal(heading, rig.Root.Rotation);
        Assert.Equal(0.3f, rig.PC.animationRunSpeed);
    }

    [Fact]
    public void A_close_combat_ends_after_its_time_with_the_trigger_box_back_on()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.PC.isOnCloseCombat = true;
        rig.PC.closeCombatStartTime = rig.Scene.Time.Seconds;
        rig.PC.triggerObject!.Enabled = false;
        rig.ModelAnimator.SetBool(AnimatorParams.IS_CLOSE_COMBAT, true);
        // The limit of 0.65 s is 39 frames: 38 stay below it, and the three that follow reach 41,
        // or 0.683 s.
        rig.Step(38); // 0.633 s
        Assert.True(rig.PC.isOnCloseCombat);
        rig.Step(3); // the frame at 0.65 s, give or take the rounding of game time in seconds
        Assert.False(rig.PC.isOnCloseCombat);
        Assert.True(rig.PC.triggerObject.Enabled);
        Assert.False(rig.ModelAnimator.GetBool(AnimatorParams.IS_CLOSE_COMBAT));
    }

    [Fact]
    public void Gravity_pulls_in_every_state_at_a_constant_speed()
    {
        using var rig = new PlayerRig();
        rig.Step(5); // loading
        Assert.Equal(States.LOAD_STATE, rig.State);
        rig.Place(new Vector3(0f, 40f, 0f));
        rig.Step(30);
        // Constant speed gives 9.81 * 0.5 = 4.905 units in 30 frames, so Y ends near 35.095. An
        // accelerating fall would cover only about a quarter of a second's worth, roughly 1.2
        // units.
        Assert.InRange(rig.Root.Position.Y, 40f - 9.81f * 0.5f - 0.01f, 40f - 9.81f * 0.5f + 0.01f);

        rig.ToMenu();
        rig.Place(new Vector3(-6f, 3f, -6f));
        // Falling 3 units at 9.81 a second takes about 19 frames, so 60 leave ample time to land.
        rig.Step(60);
        Assert.InRange(rig.Root.Position.Y, -0.01f, 0.05f); // landed on the floor

        // isShop makes ChangeState go from the menu to the shop instead of to a round.
        rig.GM.gameStateController.isShop = true;
        rig.GM.gameStateController.ChangeState();
        Assert.Equal(States.SHOP_STATE, rig.State);
        rig.Place(new Vector3(-6f, 3f, -6f));
        rig.Step(60);
        Assert.InRange(rig.Root.Position.Y, -0.01f, 0.05f);
    }
}
