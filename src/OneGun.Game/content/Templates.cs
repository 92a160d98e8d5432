using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The game's templates: the player, the bot, the weapons and the pooled objects (one file
/// per kind); this part holds the object pool's table.</summary>
public static partial class Templates
{
    /// <summary>The object pool's definitions, one per pool tag the game asks for.</summary>
    public static List<ObjectPooler.Pool> Pools() => new()
    {
        new(PoolTags.BULLET, BulletShot, Tuning.BulletPoolSize),
        new(PoolTags.SNIPER_BULLET, SniperShot, Tuning.SniperBulletPoolSize),
        new(PoolTags.GUN_SHOT_PARTICLES, Effect(PoolTags.GUN_SHOT_PARTICLES, Tuning.MuzzleFlashSize, Tuning.MuzzleFlashColor, Tuning.MuzzleFlashSeconds, flash: true), Tuning.GunShotParticlesPoolSize),
        new(PoolTags.HEAVY_GUN_PARTICLES, Effect(PoolTags.HEAVY_GUN_PARTICLES, Tuning.HeavyFlashSize, Tuning.HeavyFlashColor, Tuning.MuzzleFlashSeconds * 1.5f, flash: true), Tuning.HeavyGunParticlesPoolSize),
        new(PoolTags.SMALL_IMPACT, Effect(PoolTags.SMALL_IMPACT, Tuning.SmallImpactSize, Tuning.ImpactColor, Tuning.ImpactSeconds, flash: false), Tuning.SmallImpactPoolSize),
        new(PoolTags.LARGE_IMPACT, Effect(PoolTags.LARGE_IMPACT, Tuning.LargeImpactSize, Tuning.LargeImpactColor, Tuning.ImpactSeconds * 1.4f, flash: false), Tuning.LargeImpactPoolSize),
        new(PoolTags.ATTACKER_INDICATOR, AttackerMarker, Tuning.AttackerIndicatorPoolSize),
        new(PoolTags.CONFETTI, Confetti, Tuning.ConfettiPoolSize),
        new(PoolTags.DEATH_POOF, DeathPoof, Tuning.DeathPoofPoolSize),
    };
}
