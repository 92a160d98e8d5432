using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The weapon templates and the parts they are built from.
public static partial class Templates
{
    /// <summary>The round's weapons, one drawn per round.</summary>
    public static Template[] Weapons() => new[] { Pistol, Rifle, Shotgun, Sniper };

    /// <summary>A pistol: held with one arm out (type 1), single bullets, light flash, small impacts.</summary>
    public static readonly Template Pistol = new("Pistol", scene =>
    {
        var (root, model, w) = WeaponRoot(scene, "Pistol", width: 0.22f, length: 0.42f, centerZ: 0.08f);
        GunPart(scene, model, Shape.Box, new Vector3(0f, 0.03f, 0.1f), new Vector3(0.09f, 0.1f, 0.32f), Tuning.GunMetal);
        GunPart(scene, model, Shape.Box, new Vector3(0f, -0.06f, -0.01f), new Vector3(0.08f, 0.15f, 0.08f), Tuning.GunWood);
        GunPart(scene, model, Shape.Box, new Vector3(0f, 0.09f, 0.18f), new Vector3(0.03f, 0.03f, 0.04f), Tuning.GunAccent);
        Record(w, weaponType: 1, Tuning.PistolDamage, Tuning.PistolFireRate, Tuning.PistolViewRange, Tuning.PistolViewAngle, particleType: 0, bulletType: 0, impactType: 0);
        w.projectile = Muzzle(scene, root, new Vector3(0f, 0.04f, 0.3f));
        return root;
    });

    /// <summary>An automatic rifle: at the shoulder (type 0), a continuous muzzle effect, single bullets at a short interval.</summary>
    public static readonly Template Rifle = new("Rifle", scene =>
    {
        var (root, model, w) = WeaponRoot(scene, "Rifle", width: 0.22f, length: 0.95f, centerZ: 0.2f);
        GunPart(scene, model, Shape.Box, new Vector3(0f, 0.02f, 0.12f), new Vector3(0.1f, 0.13f, 0.5f), Tuning.GunMetal);
        GunPart(scene, model, Shape.Box, new Vector3(0f, -0.01f, -0.24f), new Vector3(0.08f, 0.12f, 0.26f), Tuning.GunWood);
        GunPart(scene, model, Shape.Box, new Vector3(0f, -0.1f, 0.12f), new Vector3(0.06f, 0.16f, 0.07f), Tuning.GunMetal);
        Barrel(scene, model, new Vector3(0f, 0.04f, 0.5f), 0.045f, 0.36f, Tuning.GunMetal);
        GunPart(scene, model, Shape.Box, new Vector3(0f, 0.11f, 0.1f), new Vector3(0.04f, 0.04f, 0.16f), Tuning.GunAccent);
        Record(w, weaponType: 0, Tuning.RifleDamage, Tuning.RifleFireRate, Tuning.RifleViewRange, Tuning.RifleViewAngle, particleType: 1, bulletType: 0, impactType: 0);
        w.projectile = Muzzle(scene, root, new Vector3(0f, 0.04f, 0.7f));
        return root;
    });

    /// <summary>A shotgun: held low (type 2), five pellets per shot, heavy flash, large impacts.</summary>
    public static readonly Template Shotgun = new("Shotgun", scene =>
    {
        var (root, model, w) = WeaponRoot(scene, "Shotgun", width: 0.24f, length: 0.85f, centerZ: 0.15f);
        GunPart(scene, model, Shape.Box, new Vector3(0f, 0.02f, 0.05f), new Vector3(0.11f, 0.12f, 0.3f), Tuning.GunMetal);
        GunPart(scene, model, Shape.Box, new Vector3(0f, -0.02f, -0.22f), new Vector3(0.09f, 0.13f, 0.26f), Tuning.GunWood);
        Barrel(scene, model, new Vector3(0f, 0.05f, 0.38f), 0.07f, 0.42f, Tuning.GunMetal);
        GunPart(scene, model, Shape.Box, new Vector3(0f, -0.03f, 0.32f), new Vector3(0.08f, 0.07f, 0.18f), Tuning.GunWood);
        Record(w, weaponType: 2, Tuning.ShotgunDamage, Tuning.ShotgunFireRate, Tuning.ShotgunViewRange, Tuning.ShotgunViewAngle, particleType: 2, bulletType: 2, impactType: 1);
        w.projectile = Muzzle(scene, root, new Vector3(0f, 0.05f, 0.62f));
        return root;
    });

    /// <summary>A sniper rifle: at the shoulder (type 0), long range; in the player's hands it locks a
    /// target in its view cone and fires a homing shot; a bot fires plain bullets.</summary>
    public static readonly Template Sniper = new("Sniper", scene =>
    {
        var (root, model, w) = WeaponRoot(scene, "Sniper", width: 0.22f, length: 1.25f, centerZ: 0.3f);
        GunPart(scene, model, Shape.Box, new Vector3(0f, 0.02f, 0.14f), new Vector3(0.09f, 0.12f, 0.5f), Tuning.GunMetal);
        GunPart(scene, model, Shape.Box, new Vector3(0f, -0.02f, -0.25f), new Vector3(0.08f, 0.14f, 0.3f), Tuning.GunWood);
        Barrel(scene, model, new Vector3(0f, 0.04f, 0.66f), 0.04f, 0.6f, Tuning.GunMetal);
        Barrel(scene, model, new Vector3(0f, 0.13f, 0.14f), 0.06f, 0.26f, Tuning.GunAccent);
        Record(w, weaponType: 0, Tuning.SniperDamage, Tuning.SniperFireRate, Tuning.SniperViewRange, Tuning.SniperViewAngle, particleType: 2, bulletType: 1, impactType: 1);
        w.projectile = Muzzle(scene, root, new Vector3(0f, 0.04f, 0.98f));
        return root;
    });

    /// <summary>The parts every weapon shares: tag "Weapon", a model holder, the free weapon's marker,
    /// a box collider and a rigid body, the record and the firing component. The root is the grip.</summary>
    /// <remarks>The pickup box is taller than the model, so a running character cannot step over a
    /// lying weapon; its bottom is where the model rests on the floor.</remarks>
    private static (GameObject Root, Transform Model, Weapon Record) WeaponRoot(Scene scene, string name, float width, float length, float centerZ)
    {
        var boxSize = new Vector3(width, Tuning.WeaponPickupBoxHeight, length);
        var boxCenter = new Vector3(0f, Tuning.WeaponPickupBoxHeight * 0.5f - Tuning.WeaponRestHeight, centerZ);
        var root = scene.CreateObject(name);
        root.Tag = Tags.WEAPON;
        var model = scene.CreateObject("Model", root.Transform);
        var mr = MarkerPart(scene, root.Transform, "Indicator", Shape.Cylinder, new Vector3(0f, -Tuning.WeaponRestHeight + 0.02f, boxCenter.Z),
            new Vector3(1.3f, 0.02f, 1.3f), Tuning.WeaponMarkerColor);
        var marker = mr.GameObject;
        // the colour-blind-safe look draws a dark cross on the disc
        var cross = scene.CreateObject("SafeCue", marker.Transform);
        MarkerPart(scene, cross.Transform, "Bar", Shape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.5f, 0.12f), Tuning.WeaponCueColor);
        MarkerPart(scene, cross.Transform, "Bar", Shape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(0.12f, 1.5f, 0.8f), Tuning.WeaponCueColor);
        ColourCue.ForPart(marker, mr, Tuning.WeaponMarkerColor, Tuning.WeaponMarkerColorSafe, cross);
        var box = root.AddComponent<BoxCollider>();
        box.Center = boxCenter;
        box.Size = boxSize;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var w = root.AddComponent<Weapon>();
        root.AddComponent<BulletShoot>();
        w.physicalObject = model;
        w.boxCollider = box;
        w.body = body;
        w.indicatorWeapon = marker.Transform;
        return (root, model.Transform, w);
    }

    private static void Record(Weapon w, int weaponType, float damage, float fireRate, float viewRange, float viewAngle, int particleType, int bulletType, int impactType)
    {
        w.weaponType = weaponType;
        w.damage = damage;
        w.fireRate = fireRate;
        w.viewRange = viewRange;
        w.viewAngle = viewAngle;
        w.particleType = particleType;
        w.bulletType = bulletType;
        w.impactType = impactType;
    }

    private static Transform Muzzle(Scene scene, GameObject root, Vector3 at)
    {
        var m = scene.CreateObject("Muzzle", root.Transform);
        m.Transform.LocalPosition = at;
        return m.Transform;
    }

    private static void GunPart(Scene scene, Transform parent, Shape shape, Vector3 at, Vector3 size, Color colour)
    {
        var go = scene.CreateObject("Part", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = colour;
        r.CastsShadow = true;
    }

    /// <summary>A cylinder lying along the weapon's forward axis.</summary>
    private static void Barrel(Scene scene, Transform parent, Vector3 at, float diameter, float length, Color colour)
    {
        var go = scene.CreateObject("Barrel", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(diameter, length, diameter);
        var r = go.AddComponent<Renderer>();
        r.Shape = Shape.Cylinder;
        r.Color = colour;
    }
}
