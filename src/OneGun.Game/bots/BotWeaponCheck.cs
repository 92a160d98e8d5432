using OneGun.Engine;
using System.Numerics;

namespace OneGun.Game;

/// <summary>
/// The bot's pickup of the round's weapon (on the bot's root): the first character whose collider
/// touches the free weapon owns it. The bot becomes the weapon owner, takes the weapon in its hands,
/// moves to the "Attacker" layer, runs slower while it carries it and is announced to the player.
/// </summary>
public sealed class BotWeaponCheck : Behaviour
{
    /// <summary>Speed factor while the bot carries a weapon of type 1, and any other type.</summary>
    public const float SPEED_FACTOR_TYPE_1 = 0.815f, SPEED_FACTOR_OTHER = 0.655f;

    public BotAnimationController? animationController;
    /// <summary>Shown by a pickup of a sniper weapon (bullet type 1), hidden by any other pickup.</summary>
    public Transform? viewSight;

    private BotController? bot;

    protected override void Awake() => bot = GetComponent<BotController>();

    protected override void OnCollisionEnter(Collision collision)
    {
        // The collision instance is reused for the next contact: everything is read here.
        var touched = collision.GameObject;
        if (!touched.CompareTag(Tags.WEAPON)) return;
        var gm = GameManager.INSTANCE;
        if (gm is null || gm.weaponOwner is not null) return;

        var box = touched.GetComponent<BoxCollider>() ?? collision.Collider as BoxCollider;
        if (box is not null) box.Enabled = false;
        var rb = touched.GetComponent<Rigidbody>() ?? collision.Rigidbody;
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.DetectCollisions = false;
        }

        gm.weaponOwner = Transform;
        gm.weaponManager.AttachWeapon(Transform, "Bot");
        var record = gm.weaponManager.activeWeapon?.GameObject.GetComponent<Weapon>() ?? touched.GetComponent<Weapon>();
        int weaponType = record?.weaponType ?? 0;
        animationController?.GetWeapon(weaponType);
        GameObject.Layer = LayerMask.NameToLayer(Layers.ATTACKER);
        viewSight?.GameObject.SetActive(record is not null && record.bulletType == 1);
        var follow = Scene.MainCamera?.GameObject.GetComponent<CameraFollow>();
        if (follow is not null) follow.isLongRange = record is not null && record.viewRange > 7.5f;
        var agent = bot?.agent;
        if (agent is not null) agent.Speed *= weaponType == 1 ? SPEED_FACTOR_TYPE_1 : SPEED_FACTOR_OTHER;
        gm.UIController.roundCommandPanel.Run();

        var marker = ObjectPooler.INSTANCE?.SpawnFromPool(PoolTags.ATTACKER_INDICATOR, Transform.Position, Quaternion.Identity);
        var indicator = marker?.GetComponent<AttackerIndicator>();
        indicator?.Activate(Transform);
    }
}
