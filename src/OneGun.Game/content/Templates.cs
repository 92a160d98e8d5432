using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The game's templates: the player, the bot, the weapons and the pooled objects.</summary>
public static class Templates
{
    /// <summary>A bot: tag "Bot", layer "Char", a kinematic body (its navigation agent, added at run time,
    /// moves the transform) with a collision capsule, a close-combat trigger box, an articulated figure
    /// under its model holder, its aim point ahead of it, a sight object (shown for a sniper weapon), its health bar
    /// (hidden until hit) and the controller, weapon check, movement, skin, animation and bar view components.</summary>
    public static readonly Template Bot = new("Bot", scene =>
    {
        var root = scene.CreateObject("Bot");
        root.Tag = Tags.BOT;
        root.Layer = Layers.CHAR_LAYER;
        root.AddComponent<BlobShadow>().Radius = Tuning.CharacterShadowRadius;

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Tuning.BotCapsuleRadius;
        capsule.Height = Tuning.BotCapsuleHeight;
        capsule.Center = new Vector3(0f, Tuning.BotCapsuleHeight * 0.5f, 0f);

        // On "Default", not "Char": shots look for characters on "Char" and must not stop at the box.
        var trigger = scene.CreateObject("CloseCombatTrigger", root.Transform);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Tuning.BotTriggerSize;
        box.Center = new Vector3(0f, Tuning.BotTriggerSize.Y * 0.5f, 0.2f);

        var holder = scene.CreateObject("ObjectHolder", root.Transform);
        int playerSkin = GameManager.INSTANCE?.playerSkinIndex ?? 0;
        int first = scene.Random.Range(1, SkinCatalog.Count);
        if (first == playerSkin) first = 0;
        scene.Instantiate(SkinCatalog.Template(first), holder.Transform);

        var sight = scene.CreateObject("ViewSight", root.Transform);
        sight.SetActive(false);

        var health = HealthBarObject(scene, root.Transform, Tuning.HealthBarFillBot, shown: false);
        // The bar's panel carries the (clear) image that the view shows and hides.
        var panelImage = health.Transform.GetChild(0).GameObject.AddComponent<Image>();
        panelImage.Color = new Color(0f, 0f, 0f, 0f);
        panelImage.RaycastTarget = false;

        // The controller first: its menu set-up (new skin) runs before the animation driver's reset.
        var bot = root.AddComponent<BotController>();
        var check = root.AddComponent<BotWeaponCheck>();
        var movement = root.AddComponent<BotMovement>();
        var skins = root.AddComponent<BotSkinManager>();
        var anim = root.AddComponent<BotAnimationController>();
        var view = root.AddComponent<BotHealthBarView>();

        bot.objectHolder = holder.Transform;
        bot.healthBar = health.Transform;
        bot.triggerObject = box;
        bot.animationController = anim;
        bot.botMovement = movement;
        check.animationController = anim;
        check.viewSight = sight.Transform;
        skins.objectHolder = holder.Transform;
        skins.UseCatalog();
        anim.objectHolder = holder.Transform;
        AimPoint(scene, root);
        view.healthPanel = panelImage;
        return root;
    });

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
        var marker = scene.CreateObject("Indicator", root.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, -Tuning.WeaponRestHeight + 0.02f, boxCenter.Z);
        marker.Transform.LocalScale = new Vector3(1.3f, 0.02f, 1.3f);
        var mr = marker.AddComponent<Renderer>();
        mr.Shape = Shape.Cylinder;
        mr.Color = Tuning.WeaponMarkerColor;
        mr.Unlit = true;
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

    /// <summary>A character's aim point: a child ahead of it at chest height, with the character's heading.</summary>
    public static TargetForShoot AimPoint(Scene scene, GameObject root)
    {
        var aim = scene.CreateObject("TargetForShoot", root.Transform);
        aim.Transform.LocalPosition = Tuning.AimPointOffset;
        var t = root.AddComponent<TargetForShoot>();
        t.targetForShoot = aim.Transform;
        return t;
    }

    /// <summary>Makes the player's character root: tag "Player", layer "Char", a collision capsule
    /// and a close-combat trigger box, the model holder with the starting skin's figure, the health
    /// bar above the head, the camera-relative frame object, and the controller, movement, turning,
    /// animation, skin and fall-out components. Points the main camera's follow at it.</summary>
    public static GameObject Player(Scene scene)
    {
        var root = scene.CreateObject("Player");
        root.Tag = Tags.PLAYER;
        root.Layer = Layers.CHAR_LAYER;
        root.AddComponent<BlobShadow>().Radius = Tuning.CharacterShadowRadius;

        var cc = root.AddComponent<CharacterController>();
        cc.Radius = Tuning.PlayerCapsuleRadius;
        cc.Height = Tuning.PlayerCapsuleHeight;
        cc.Center = new Vector3(0f, Tuning.PlayerCapsuleHeight * 0.5f, 0f);

        var trigger = scene.CreateObject("CloseCombatTrigger", root.Transform);
        trigger.Layer = Layers.CHAR_LAYER;
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Tuning.PlayerTriggerSize;
        box.Center = new Vector3(0f, Tuning.PlayerTriggerSize.Y * 0.5f, 0.2f);

        var holder = scene.CreateObject("ObjectHolder", root.Transform);
        scene.Instantiate(SkinCatalog.Template(0), holder.Transform);
        var health = HealthBarObject(scene, root.Transform, Tuning.HealthBarFillPlayer, shown: true);
        var frame = scene.CreateObject("BaseRotRelativeCam", root.Transform);
        frame.AddComponent<BaseRotationAssign>();

        // The controller first: its menu set-up runs before the animation driver's reset.
        var pc = root.AddComponent<PlayerController>();
        var movement = root.AddComponent<MovementPlayer>();
        var rotation = root.AddComponent<Rotation>();
        var anim = root.AddComponent<AnimationController>();
        var skins = root.AddComponent<SkinManagerPlayer>();
        root.AddComponent<OutsideCheck>();
        AimPoint(scene, root);
        var fov = root.AddComponent<FieldOfView>();
        fov.targetMask = 1 << Layers.CHAR_LAYER;
        fov.obstacleMask = 1 << LayerMask.DEFAULT;
        var sight = scene.CreateObject("ViewSight", root.Transform);
        var cone = scene.CreateObject("ViewVisualization", sight.Transform);
        cone.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var coneRenderer = cone.AddComponent<Renderer>();
        coneRenderer.Shape = Shape.Mesh;
        coneRenderer.Color = Tuning.ViewConeColor;
        coneRenderer.Unlit = true;
        fov.viewMeshFilter = coneRenderer;
        var cross = scene.CreateObject("Crosshair", sight.Transform);
        cross.Transform.LocalPosition = new Vector3(0f, 0.05f, 2.4f);
        cross.Transform.LocalScale = new Vector3(0.5f, 0.02f, 0.5f);
        var crossRenderer = cross.AddComponent<Renderer>();
        crossRenderer.Shape = Shape.Cylinder;
        crossRenderer.Color = Tuning.SniperSightColor.WithAlpha(0.7f);
        crossRenderer.Unlit = true;
        sight.SetActive(false);
        fov.Enabled = false;

        pc.objectHolder = holder.Transform;
        pc.healthBar = health.Transform;
        pc.triggerObject = box;
        pc.animationController = anim;
        pc.movement = movement;
        pc.rotation = rotation;
        pc.viewSight = sight.Transform;
        movement.characterController = cc;
        movement.playerController = pc;
        movement.baseRotRelativeCam = frame.Transform;
        anim.objectHolder = holder.Transform;
        skins.objectHolder = holder.Transform;
        skins.UseCatalog();

        if (scene.MainCamera?.GameObject.GetComponent<CameraFollow>() is { } follow) follow.target = root.Transform;
        return root;
    }

    /// <summary>A character's health bar: a small world-space canvas above the head with a dark plate
    /// and a fill that shrinks towards its left end. A bot's panel starts hidden.</summary>
    public static GameObject HealthBarObject(Scene scene, Transform root, Color fillColour, bool shown)
    {
        var go = scene.CreateObject("HealthBar", root);
        go.Transform.LocalPosition = new Vector3(0f, Tuning.HealthBarHeight, 0f);
        var bar = go.AddComponent<HealthBar>();

        var panel = scene.CreateObject("Panel", go.Transform);
        panel.Layer = LayerMask.UI;
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(Tuning.HealthBarWidthPx, Tuning.HealthBarHeightPx);
        var canvas = panel.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = new Vector2(Tuning.HealthBarWidthPx, Tuning.HealthBarHeightPx);
        canvas.WorldUnitsPerPixel = Tuning.HealthBarUnitsPerPixel;

        var plate = scene.UI.CreateWidget("Plate", panel.Transform);
        plate.Stretch();
        var plateImage = plate.GameObject.AddComponent<Image>();
        plateImage.Color = Tuning.HealthBarPlate;
        plateImage.RaycastTarget = false;

        var fill = scene.UI.CreateWidget("Fill", panel.Transform);
        fill.Stretch(2f);
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(2f, 0f);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Color = fillColour;
        fillImage.RaycastTarget = false;
        bar.fillBar = fillImage;

        panel.SetActive(shown);

        // The sniper's lock mark over the character (shown while a sniper aims at it).
        var hud = scene.CreateObject("SniperHUD", go.Transform);
        hud.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        hud.Transform.LocalScale = new Vector3(0.35f);
        var hr = hud.AddComponent<Renderer>();
        hr.Shape = Shape.Sphere;
        hr.Color = Tuning.SniperSightColor;
        hr.Unlit = true;
        hud.SetActive(false);
        bar.sniperHUD = hud.Transform;
        return go;
    }

    /// <summary>An ordinary shot: a small bright sphere on the layer "Bullet" with a trigger sphere and
    /// a body that flies on its velocity without gravity.</summary>
    public static readonly Template BulletShot = new("Bullet", scene => Shot(scene, "Bullet", Tuning.BulletRadius, Tuning.BulletColor, sniper: false));

    /// <summary>The homing sniper shot: a larger glowing sphere, moved by its own component.</summary>
    public static readonly Template SniperShot = new("SniperBullet", scene => Shot(scene, "SniperBullet", Tuning.SniperBulletRadius, Tuning.SniperBulletColor, sniper: true));

    private static GameObject Shot(Scene scene, string name, float radius, Color colour, bool sniper)
    {
        var go = scene.CreateObject(name);
        go.Layer = Layers.BULLET_LAYER;
        var core = scene.CreateObject("Core", go.Transform);
        core.Transform.LocalScale = new Vector3(radius * 2f);
        var r = core.AddComponent<Renderer>();
        r.Shape = Shape.Sphere;
        r.Color = colour;
        r.Unlit = true;
        // A short streak behind the shot.
        var trail = scene.CreateObject("Trail", go.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -radius * 2.5f);
        trail.Transform.LocalScale = new Vector3(radius * 1.1f, radius * 1.1f, radius * 4f);
        var tr = trail.AddComponent<Renderer>();
        tr.Shape = Shape.Box;
        tr.Color = colour.WithAlpha(0.45f);
        tr.Unlit = true;
        var col = go.AddComponent<SphereCollider>();
        col.Radius = radius;
        col.IsTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = Tuning.BulletMass;
        body.UseGravity = false;
        if (sniper)
        {
            body.IsKinematic = true;
            go.AddComponent<SniperBullet>();
        }
        else go.AddComponent<Bullet>();
        return go;
    }

    /// <summary>A one-shot effect: unlit shapes that grow and fade out over <paramref name="seconds"/>, then return to the pool.</summary>
    public static Template Effect(string name, float size, Color colour, float seconds, bool flash) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        var fade = root.AddComponent<EffectFade>();
        var parts = new List<Renderer>();
        var colours = new List<Color>();
        void Add(Shape shape, Vector3 at, Vector3 scale, Color c)
        {
            var p = scene.CreateObject("Part", root.Transform);
            p.Transform.LocalPosition = at;
            p.Transform.LocalScale = scale;
            var r = p.AddComponent<Renderer>();
            r.Shape = shape;
            r.Color = c;
            r.Unlit = true;
            parts.Add(r);
            colours.Add(c);
        }
        if (flash)
        {
            // A bright core and a cone of fire ahead of the muzzle.
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size), colour);
            Add(Shape.Box, new Vector3(0f, 0f, size * 0.7f), new Vector3(size * 0.45f, size * 0.45f, size * 1.4f), colour.WithAlpha(0.8f));
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size * 1.6f), Color.White.WithAlpha(0.35f));
            fade.startScale = 0.7f;
            fade.endScale = 1.2f;
        }
        else
        {
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size), colour.WithAlpha(0.9f));
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                var dir = new Vector3(MathF.Cos(a), 0.6f, MathF.Sin(a));
                Add(Shape.Box, dir * size * 0.7f, new Vector3(size * 0.22f), colour);
            }
            fade.startScale = 0.3f;
            fade.endScale = 1.4f;
        }
        fade.parts = parts.ToArray();
        fade.colours = colours.ToArray();
        root.AddComponent<ParticleController>().defaultDestroyTime = seconds;
        return root;
    });

    /// <summary>The continuous muzzle effect of an automatic weapon: a flickering glow under the muzzle.</summary>
    public static readonly Template AutomaticGunParticles = new("AutomaticGunParticles", scene =>
    {
        var root = scene.CreateObject("AutomaticGunParticles");
        var core = scene.CreateObject("Glow", root.Transform);
        core.Transform.LocalPosition = new Vector3(0f, 0f, 0.08f);
        core.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.3f);
        var r = core.AddComponent<Renderer>();
        r.Shape = Shape.Sphere;
        r.Color = Tuning.MuzzleFlashColor.WithAlpha(0.85f);
        r.Unlit = true;
        root.AddComponent<AutomaticWeaponParticles>();
        return root;
    });

    /// <summary>The marker under the weapon owner: a flat red ring that follows it.</summary>
    public static readonly Template AttackerMarker = new("AttackerIndicator", scene =>
    {
        var root = scene.CreateObject("AttackerIndicator");
        var ring = scene.CreateObject("Ring", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        var r = ring.AddComponent<Renderer>();
        r.Shape = Shape.Cylinder;
        r.Color = Tuning.AttackerMarkerColor;
        r.Unlit = true;
        root.AddComponent<AttackerIndicator>();
        return root;
    });

    /// <summary>A confetti burst: small coloured pieces under one root with its <see cref="ConfettiBurst"/>.</summary>
    public static readonly Template Confetti = new("Confetti", scene =>
    {
        var root = scene.CreateObject("Confetti");
        for (int i = 0; i < Tuning.ConfettiPieces; i++)
        {
            var piece = scene.CreateObject("Piece", root.Transform);
            piece.Transform.LocalScale = new Vector3(Tuning.ConfettiPieceSize, Tuning.ConfettiPieceSize * 0.2f, Tuning.ConfettiPieceSize);
            var r = piece.AddComponent<Renderer>();
            r.Color = Tuning.ConfettiColors[i % Tuning.ConfettiColors.Length];
            r.Unlit = true;
        }
        root.AddComponent<ConfettiBurst>();
        return root;
    });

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
