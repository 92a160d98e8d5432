/*
 * Covers the health bar, the reset on return to the menu, and the animation controllers of player
 * and bots. The tests set health or state fields directly, call the method that reacts to them,
 * then step a few frames and read the fill scale and the animator parameters. The order matters:
 * health is written before UpdateHealthBar, and the end flags before ChangeState. Frame counts are
 * chosen to land either inside a running tween or well after it.
 */
using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Player;

public class HealthAndAnimationTests
{
    /// <summary>
    /// The fill's horizontal scale is the fraction shown, 1 for a full bar and 0 for an empty one,
    /// so it can lag behind the real health while a tween runs.
    /// </summary>
    private static float FillX(PlayerRig rig) => rig.Bar.fillBar!.Transform.LocalScale.X;

    [Fact]
    public void A_partial_hit_tweens_the_fill_and_a_second_one_during_that_tween_is_not_shown()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.Step(10);
        Assert.Equal(1f, FillX(rig));
        rig.Bar.health = 75f;
        rig.Bar.UpdateHealthBar(75f);
        // Three frames in, the fill must lie strictly between 1 and the goal of 0.75, which tells
        // a tween from a jump.
        rig.Step(3);
        Assert.InRange(FillX(rig), 0.76f, 0.99f);
        rig.Bar.health = 50f;
        rig.Bar.UpdateHealthBar(50f);   // skipped: the last change still shows
        rig.Step(20);
        Assert.Equal(0.75f, FillX(rig), 3);
        // The skipped hit still updates the stored fraction, 50 / 100 = 0.5, while the fill stays
        // at 0.75.
        Assert.Equal(0.5f, rig.Bar.scaleFactor);
    }

    [Fact]
    public void Full_or_empty_completes_a_running_tween_first_and_health_at_zero_plays_the_death()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.Bar.health = 40f;
        rig.Bar.UpdateHealthBar(40f);
        // Two frames leave the tween to 0.4 unfinished, so the next call meets one in progress.
        rig.Step(2);
        rig.Bar.health = 0f;
        rig.Bar.UpdateHealthBar(0f);
        // The running tween jumped to its end (0.4) before the tween to empty started.
        Assert.Equal(0.4f, FillX(rig), 3);
        Assert.True(rig.ModelAnimator.GetBool(AnimatorParams.IS_DIED));
        Assert.False(rig.ModelAnimator.GetBool(AnimatorParams.IS_RESET));
        Assert.False(rig.Anim.isAlive);
        // Five frames are enough for the tween from 0.4 to empty to finish.
        rig.Step(5);
        Assert.Equal(0f, FillX(rig), 3);
    }

    [Fact]
    public void Init_in_the_menu_restores_health_speed_layer_pose_and_the_model()
    {
        using var rig = new PlayerRig().ToPlay();
        // From here each value is pushed away from its reset value, so the later assertions can
        // only pass if the reset really writes it.
        rig.Bar.health = -20f;
        rig.Bar.UpdateHealthBar(-20f);
        rig.Movement.speedMultiplier = 0.655f;
        rig.Root.GameObject.Layer = Layers.ATTACKER_LAYER;
        rig.PC.triggerObject!.Enabled = false;
        rig.Model.LocalPosition = new Vector3(0f, 0f, 0.3f);
        rig.GM.gameStateController.isEnd = true;
        rig.GM.gameStateController.isWin = false;
        rig.GM.gameStateController.ChangeState();
        rig.Step(5);
        // The model is looked up afresh on each access to the rig, so the old one must be kept
        // here to compare with after the reset.
        var oldModel = rig.Model;
        rig.GM.levelManager.LevelAndRoundEndButton();
        rig.StepUntil(() => rig.State == States.MENU_STATE);
        rig.Step(20);
        Assert.NotSame(oldModel, rig.Model);
        // A single child shows that the old model was taken out, not left beside the new one.
        Assert.Equal(1, rig.PC.objectHolder!.ChildCount);
        Assert.Equal(100f, rig.Bar.health);
        Assert.Equal(1f, FillX(rig), 3);
        Assert.Equal(1f, rig.Movement.speedMultiplier);
        Assert.Equal(0f, rig.PC.animationRunSpeed);
        Assert.Equal(LayerMask.NameToLayer(Layers.CHAR), rig.Root.GameObject.Layer);
        Assert.True(rig.PC.triggerObject.Enabled);
        Assert.Equal(Vector3.Zero, rig.Model.LocalPosition);
        // The menu reset of the animator.
        var a = rig.ModelAnimator;
        Assert.False(a.GetBool(AnimatorParams.IS_DIED) || a.GetBool(AnimatorParams.HAS_GUN) || a.GetBool(AnimatorParams.IS_CLOSE_COMBAT) || a.GetBool(AnimatorParams.IS_DANCE));
        Assert.True(a.GetBool(AnimatorParams.IS_RESET));
        Assert.Equal(0f, a.GetFloat(AnimatorParams.MOVE_SPEED));
        Assert.InRange(a.GetInteger(AnimatorParams.IDLE_TYPE), 0, 2);
    }

    [Fact]
    public void The_bar_faces_the_camera_whichever_way_the_player_turns()
    {
        using var rig = new PlayerRig().ToPlay();
        rig.Scene.IsDrawn = true; // as where a window draws the scene (headless, the bar's turn is never seen)
        rig.Root.Rotation = MathX.Euler(0f, 130f, 0f);
        rig.Step();
        Assert.True(Vector3.Dot(rig.PC.healthBar!.Forward, rig.Camera.Forward) > 0.9999f);
    }

    [Fact]
    public void One_idle_variant_per_stop_and_a_speed_of_exactly_five_hundredths_counts_as_moving()
    {
        using var rig = new PlayerRig().ToPlay();
        var anim = rig.Anim;
        // A clearly running speed clears isIdleSet, so that the following stop has a new idle
        // variant to draw.
        anim.Run(0.5f);
        Assert.False(anim.isIdleSet);
        anim.Run(0.01f);
        Assert.True(anim.isIdleSet);
        // Staying stopped draws no new variant: the random sequence is untouched.
        const int Probe = 77;
        // Reseeding puts the sequence at a known start. Had any of the 50 calls drawn a number,
        // the next draw would no longer match the first one of a fresh source with the same seed.
        rig.Scene.Random.Reseed(Probe);
        int before = rig.ModelAnimator.GetInteger(AnimatorParams.IDLE_TYPE);
        for (int i = 0; i < 50; i++) anim.Run(0.01f);
        Assert.Equal(before, rig.ModelAnimator.GetInteger(AnimatorParams.IDLE_TYPE));
        Assert.Equal(before, anim.idleType);
        Assert.Equal(new RandomSource(Probe).Range(0, int.MaxValue), rig.Scene.Random.Range(0, int.MaxValue));
        // The limit belongs to moving: 0.05 clears the idle flag, whereas 0.01 above set it.
        anim.Run(0.05f);
        Assert.False(anim.isIdleSet);
        Assert.Equal(0.05f, anim.moveSpeed);
        // The play step writes the run speed into the animator.
        rig.PC.animationRunSpeed = 0.05f;
        rig.Step();
        Assert.Equal(0.05f, rig.ModelAnimator.GetFloat(AnimatorParams.MOVE_SPEED));
        // Ignored during a close combat.
        rig.PC.isOnCloseCombat = true;
        // A start time of now keeps the close combat from already counting as over.
        rig.PC.closeCombatStartTime = rig.Scene.Time.Seconds;
        anim.Run(0.9f);
        Assert.Equal(0.05f, anim.moveSpeed);
    }

    [Theory]
    // end state, won?, does the living player dance, does a living bot dance
    [InlineData(States.PAUSE_STATE, false, true, true)]
    [InlineData(States.WIN_STATE, true, true, false)]
    [InlineData(States.FAIL_STATE, false, false, true)]
    public void Dance_rules_at_the_end_of_a_round(int endState, bool won, bool playerDances, bool botDances)
    {
        // With nobody able to take the weapon, the round can run on to its timed end, which the
        // pause row needs.
        using var rig = new PlayerRig().CalmRounds().ToPlay();
        var bot = rig.GM.botManager.currentBots[0].GameObject.GetComponent<BotAnimationController>()!;
        var gsc = rig.GM.gameStateController;
        // The pause state is reached by letting the round run out, with up to 1200 frames (20
        // seconds at 60 a second); win and fail are forced through the flags.
        if (endState == States.PAUSE_STATE)
            rig.StepUntil(() => rig.State == States.PAUSE_STATE, 60 * 20);
        else
        {
            gsc.isEnd = true;
            gsc.isWin = won;
            gsc.ChangeState();
        }
        Assert.Equal(endState, rig.State);
        // The state change alone is not enough; the controllers get two frames to set their dance
        // flags.
        rig.Step(2);
        Assert.Equal(playerDances, rig.ModelAnimator.GetBool(AnimatorParams.IS_DANCE));
        Assert.Equal(botDances, bot.animator!.GetBool(AnimatorParams.IS_DANCE));
    }

    [Fact]
    public void A_dead_character_does_not_dance_and_a_dead_bot_falls_at_double_speed_until_reset()
    {
        using var rig = new PlayerRig().CalmRounds().ToPlay();
        var bot = rig.GM.botManager.currentBots[0].GameObject.GetComponent<BotAnimationController>()!;
        bot.Die();
        Assert.Equal(2f, bot.animator!.Speed);
        // Die is called on the animation controllers themselves, so this tests their own notion of
        // being alive and not the health value.
        rig.Anim.Die();
        rig.StepUntil(() => rig.State == States.PAUSE_STATE, 60 * 20);
        rig.Step(2);
        Assert.False(rig.ModelAnimator.GetBool(AnimatorParams.IS_DANCE));
        Assert.False(bot.animator.GetBool(AnimatorParams.IS_DANCE));
        bot.Reset();
        Assert.Equal(1f, bot.animator.Speed);
    }

    [Fact]
    public void Before_the_first_init_the_driver_does_nothing()
    {
        // No ToMenu here: the rig is still loading, so no model has been bound and the frames must
        // pass without an animator.
        using var rig = new PlayerRig();
        var anim = rig.Anim;
        Assert.Null(anim.animator);
        rig.Step(3);
        Assert.False(anim.isInit);
    }
}
