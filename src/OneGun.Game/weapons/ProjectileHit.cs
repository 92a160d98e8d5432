using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// What a shot does when it touches something: damage by shooter and victim (read from the current
/// weapon at the moment of the hit), the shot haptic, the end of the level when the player is shot
/// dead, the impact effect, and whether the shot stops.
/// </summary>
public static class ProjectileHit
{
    /// <summary>Factor on the weapon's damage of the player's ordinary bullet and of its sniper bullet.</summary>
    public const float PLAYER_BULLET_FACTOR = 1.395f, PLAYER_SNIPER_FACTOR = 2.395f;
    /// <summary>Factor on the weapon's damage of a bot's ordinary bullet hitting another bot.</summary>
    public const float BOT_ON_BOT_FACTOR = 1.2f;

    /// <summary>Handles a contact of a shot with <paramref name="other"/>; returns whether the shot stops.</summary>
    public static bool Handle(GameObject shot, Collider other, bool sniper)
    {
        var gm = GameManager.INSTANCE;
        if (gm is null || gm.gameStateController.state != States.PLAY_STATE || gm.weaponOwner is null) return false;
        // Shots hit bodies, walls and floors; the close-combat trigger boxes around characters are not targets.
        if (other.IsTrigger) return false;

        var weapon = gm.weaponManager.activeWeapon?.GameObject.GetComponent<Weapon>();
        var go = other.GameObject;
        int layer = go.Layer;
        if (layer == Layers.CHAR_LAYER)
        {
            var hb = go.GetComponentInChildren<HealthBar>();
            if (hb is not null)
            {
                var cause = sniper ? DamageCause.Sniper : DamageCause.Shot;
                float damage = weapon?.damage ?? 0f;
                if (ReferenceEquals(gm.weaponOwner, gm.player))
                {
                    Vibration.HapticShot();
                    hb.TakeDamage((sniper ? PLAYER_SNIPER_FACTOR : PLAYER_BULLET_FACTOR) * damage, cause);
                }
                else if (go.CompareTag(Tags.PLAYER))
                {
                    Vibration.HapticShot();
                    hb.TakeDamage(damage, cause);
                }
                else hb.TakeDamage((sniper ? 1f : BOT_ON_BOT_FACTOR) * damage, cause);
            }
        }

        if (layer == Layers.ATTACKER_LAYER || layer == Layers.BULLET_LAYER) return false;
        string impact = weapon is not null && weapon.impactType != 0 ? PoolTags.LARGE_IMPACT : PoolTags.SMALL_IMPACT;
        Sounds.Play(layer == Layers.CHAR_LAYER ? SoundNames.IMPACT_BODY : SoundNames.IMPACT_WALL, shot.Transform.Position);
        ObjectPooler.INSTANCE?.SpawnFromPool(impact, shot.Transform.Position, System.Numerics.Quaternion.Identity);
        return true;
    }
}
