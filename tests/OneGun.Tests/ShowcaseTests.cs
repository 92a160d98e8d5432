using OneGun.Engine;
using OneGun.Game;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>The weapon showcases reach the moment they are for: the game in play, the player holding
/// the weapon and firing it.</summary>
public class ShowcaseTests
{
    private static HeadlessHost Run(string name)
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1, Settings = new MemorySettingsStore(), Build = Showcases.Find(name)! });
        for (int i = 0; i < 9 * 60; i++) host.Step();
        return host;
    }

    [Fact]
    public void The_sniper_showcase_has_a_bot_locked_and_marked_in_the_players_view_cone()
    {
        using var host = Run("sniper");
        var gm = GameManager.INSTANCE!;
        Assert.Equal(States.PLAY_STATE, gm.gameStateController.state);
        Assert.Same(gm.player, gm.weaponOwner);
        var shoot = gm.weaponManager.activeWeapon!.GameObject.GetComponent<BulletShoot>()!;
        Assert.Equal(1, shoot.bulletType);
        Assert.True(gm.player.GameObject.GetComponent<FieldOfView>()!.Enabled);
        // The lock is dropped and taken again around each sniper shot: look over a few frames.
        bool marked = false;
        for (int i = 0; i < 60 && !marked; i++)
        {
            host.Step();
            marked = shoot.isFoundTarget && shoot.targetForSniper?.GameObject.GetComponentInChildren<HealthBar>()?.sniperHUD?.GameObject.ActiveSelf == true;
        }
        Assert.True(marked, "a bot is locked and marked");
        Assert.Equal(gm.botManager.currentBots.Count, gm.botManager.currentBots.FindAll(b => b.GameObject.GetComponent<BotController>()!.isDied == false).Count);
    }

    [Fact]
    public void The_shotgun_showcase_keeps_volleys_coming_at_the_players_interval()
    {
        using var host = Run("shotgun");
        var gm = GameManager.INSTANCE!;
        Assert.Equal(States.PLAY_STATE, gm.gameStateController.state);
        Assert.Same(gm.player, gm.weaponOwner);
        var ring = ObjectPooler.INSTANCE!.poolDictionary[PoolTags.BULLET];
        int volleys = 0;
        for (int i = 0; i < 72; i++)
        {
            var front = ring.Peek();
            host.Step();
            if (!ReferenceEquals(ring.Peek(), front)) volleys++;
        }
        Assert.Equal(2, volleys); // 72 frames at the player's 0.595 s interval (36 frames): two volleys
    }
}
