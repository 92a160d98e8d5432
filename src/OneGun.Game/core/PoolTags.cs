namespace OneGun.Game;

/// <summary>The object pool's tags: the pool table defines one pool per tag, and every spawn asks by one.</summary>
public static class PoolTags
{
    public const string BULLET = "Bullet";
    public const string SNIPER_BULLET = "SniperBullet";
    /// <summary>The light muzzle flash (pistol) and the heavy one (shotgun, sniper).</summary>
    public const string GUN_SHOT_PARTICLES = "GunShotParticles", HEAVY_GUN_PARTICLES = "HeavyGunParticles";
    /// <summary>A shot's impact: small for the light weapons, large for the heavy ones.</summary>
    public const string SMALL_IMPACT = "SmallImpact", LARGE_IMPACT = "LargeImpact";
    /// <summary>The ring under the weapon's owner.</summary>
    public const string ATTACKER_INDICATOR = "AttackerIndicator";
    public const string CONFETTI = "Confetti";
    /// <summary>The puff of smoke where a character dies.</summary>
    public const string DEATH_POOF = "DeathPoof";
}
