using System.Numerics;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Game.Tests.Bots;

/// <summary>Handles on the bots of the running level, on top of the real headless host.</summary>
internal static class BotRig
{
    public static List<BotController> Bots(this TestHost host)
    {
        var list = new List<BotController>();
        foreach (var t in host.GM.botManager.currentBots) list.Add(t.GameObject.GetComponent<BotController>()!);
        return list;
    }

    public static HealthBar Bar(this BotController bot) => bot.healthBar!.GameObject.GetComponent<HealthBar>()!;

    public static HealthBar PlayerBar(this TestHost host) => host.Player.healthBar!.GameObject.GetComponent<HealthBar>()!;

    public static Transform Weapon(this TestHost host) => host.GM.weaponManager.activeWeapon!;

    /// <summary>Puts the bot (and its agent) at <paramref name="at"/> on the walkable surface.</summary>
    public static void Put(this BotController bot, Vector3 at) => bot.agent!.Warp(at);

    /// <summary>Moves the bot onto the free weapon and steps until somebody owns it.</summary>
    public static void GiveWeapon(this TestHost host, BotController bot)
    {
        host.StepUntil(() =>
        {
            if (host.GM.weaponOwner is not null) return true;
            bot.Put(host.Weapon().Position);
            return false;
        }, 60);
        Assert.Same(bot.Transform, host.GM.weaponOwner);
    }

    /// <summary>Puts the player's character onto the free weapon and steps until somebody owns it.</summary>
    public static void GiveWeaponToPlayer(this TestHost host)
    {
        host.StepUntil(() =>
        {
            if (host.GM.weaponOwner is not null) return true;
            host.PutPlayer(host.Weapon().Position + new Vector3(0f, 0.05f, 0f));
            host.Player.Move(new Vector3(540f, 1000f, 0f), new Vector3(540f, 960f, 0f));
            return false;
        }, 120);
        Assert.Same(host.GM.player, host.GM.weaponOwner);
    }

    /// <summary>Puts the player's character at <paramref name="at"/> (its controller off around the move).</summary>
    public static void PutPlayer(this TestHost host, Vector3 at)
    {
        var cc = host.GM.player.GameObject.GetComponent<CharacterController>()!;
        cc.Enabled = false;
        host.GM.player.Position = at;
        cc.Enabled = true;
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
