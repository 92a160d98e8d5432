/*
 * Checks where the follow camera stands in different game states, which view ranges count as long
 * range, and how a player below the level's kill zone is put back. Each test builds its own
 * PlayerRig, moves the game on through gameStateController and steps frames before comparing
 * positions. Where the camera travels to a goal the tests allow a small distance; where it must
 * hold still they demand exact equality.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Player;

public class CameraTests
{
    [Fact]
    public void After_a_level_set_up_the_camera_stands_at_its_offset_looking_down_at_the_player()
    {
        using var rig = new PlayerRig();
        rig.Step(1);
        rig.GM.levelManager.AssignSpawns();
        var p = rig.Root.Position;
        Assert.True(MathX.Approximately(rig.Camera.Position, p + rig.Follow.offset, 1e-3f));
        // Both vectors have unit length, so their dot product is the cosine of the angle between
        // them; above 0.9999 means less than about 0.8 degrees off the player.
        var toPlayer = Vector3.Normalize(p - rig.Camera.Position);
        Assert.True(Vector3.Dot(rig.Camera.Forward, toPlayer) > 0.9999f);
        // For a unit vector, minus Y is the sine of the downward pitch: a Y of -0.82 gives about
        // 55 degrees, the middle of the accepted range.
        float down = MathF.Asin(-rig.Camera.Forward.Y) * MathX.Rad2Deg;
        Assert.InRange(down, 50f, 60f);
    }

    [Fact]
    public void The_goal_follows_the_state_weapon_spot_in_the_countdown_player_in_play()
    {
        using var rig = new PlayerRig().CalmRounds().ToMenu();
        rig.Step(120);
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.Root.Position + rig.Follow.offset) < 0.05f);

        rig.GM.gameStateController.ChangeState();
        Assert.Equal(States.ROUND_READY_STATE, rig.State);
        rig.Step(100);
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.Follow.weaponPos + rig.Follow.startOffset) < 0.2f);

        rig.StepUntil(() => rig.State == States.PLAY_STATE);
        rig.Follow.isLongRange = true;
        rig.Step(120);
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.Root.Position + rig.Follow.sniperOffset) < 0.05f);
        rig.Follow.isLongRange = false;
        rig.Step(120);
        Assert.True(Vector3.Distance(rig.Camera.Position, rig.Root.Position + rig.Follow.offset) < 0.05f);

        // The end of a round holds the camera and clears the long range.
        rig.Follow.isLongRange = true;
        // isEnd and isWin must be set before ChangeState, which picks the end state from them.
        rig.GM.gameStateController.isEnd = true;
        rig.GM.gameStateController.isWin = false;
        rig.GM.gameStateController.ChangeState();
        var held = rig.Camera.Position;
        // The player is shifted by two units so that a camera still following would visibly move;
        // only a held one stays exactly equal.
        rig.Place(rig.Root.Position + new Vector3(2f, 0f, 0f));
        rig.Step(30);
        Assert.Equal(held, rig.Camera.Position);
        Assert.False(rig.Follow.isLongRange);
    }

    [Fact]
    public void Without_a_weapon_object_the_countdown_does_not_move_the_camera()
    {
        using var rig = new PlayerRig().ToMenu();
        rig.GM.gameStateController.ChangeState();
        rig.Follow.weaponObj = null;
        var at = rig.Camera.Position;
        rig.Step(30);
        Assert.Equal(at, rig.Camera.Position);
    }

    /// <summary>
    /// The limit itself is excluded: 7.5 is not long range, 7.51 is.
    /// </summary>
    [Theory]
    [InlineData(7.5f, false)]
    [InlineData(7.51f, true)]
    [InlineData(12f, true)]
    [InlineData(3f, false)]
    public void Only_a_view_range_above_seven_and_a_half_is_long_range(float range, bool longRange) =>
        Assert.Equal(longRange, CameraFollow.IsLongRangeView(range));

    [Theory]
    [InlineData(0f, false)]      // exactly at the kill zone's height: left alone
    [InlineData(-0.01f, true)]   // just below: back to a spawn point on the same frame
    public void An_object_below_the_kill_zone_returns_to_a_spawn_point(float belowZone, bool moved)
    {
        using var rig = new PlayerRig().ToMenu();
        var specs = rig.GM.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!;
        float zone = specs.killzone.Position.Y;
        var cc = rig.Root.GameObject.GetComponent<CharacterController>()!;
        // Gravity off for this check: the controller is off while placed, the outside check runs first.
        rig.Scene.Physics.Gravity = Vector3.Zero;
        // The offset is added to the zone's own height, so both rows sit right at the limit in
        // whatever environment is loaded.
        var at = new Vector3(30f, zone + belowZone, 30f);
        rig.Place(at);
        rig.Step();
        Assert.Equal(moved, rig.Root.Position != at);
        if (moved)
        {
            bool onSpawn = false;
            // Which spawn point is chosen is left open, so a match with any of them within a
            // millimetre-sized tolerance is enough.
            foreach (var sp in specs.spawnPoints) onSpawn |= Vector3.Distance(sp.Transform.Position, rig.Root.Position) < 1e-3f;
            Assert.True(onSpawn);
            // The controller has to be on again after the return, or the player could no longer be
            // moved by it.
            Assert.True(cc.Enabled);
        }
    }
}
