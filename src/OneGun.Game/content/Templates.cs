using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The game's templates: the player, the bot, the weapons and the pooled objects (one file
/// per kind); this part holds the object pool's table.</summary>
public static partial class Templates
{
    /// <summary>The object pool's definitions, one per pool tag the game asks for.</summary>
    public static List<ObjectPooler.Pool> Pools() => new()
    {
        new("Bullet", BulletShot, Tuning.BulletPoolSize),
        new("SniperBullet", SniperShot, Tuning.SniperBulletPoolSize),
        new("GunShotParticles", Effect("GunShotParticles", 0.22f, Tuning.MuzzleFlashColor, Tuning.MuzzleFlashSeconds, flash: true), Tuning.GunShotParticlesPoolSize),
        new("HeavyGunParticles", Effect("HeavyGunParticles", 0.36f, Tuning.HeavyFlashColor, Tuning.MuzzleFlashSeconds * 1.5f, flash: true), Tuning.HeavyGunParticlesPoolSize),
        new("SmallImpact", Effect("SmallImpact", 0.25f, Tuning.ImpactColor, Tuning.ImpactSeconds, flash: false), Tuning.SmallImpactPoolSize),
        new("LargeImpact", Effect("LargeImpact", 0.45f, Tuning.LargeImpactColor, Tuning.ImpactSeconds * 1.4f, flash: false), Tuning.LargeImpactPoolSize),
        new("AttackerIndicator", AttackerMarker, Tuning.AttackerIndicatorPoolSize),
        new("Confetti", Confetti, Tuning.ConfettiPoolSize),
    };
}
