using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The game's templates: the bot, the weapon and the pooled objects.</summary>
public static class Templates
{
    /// <summary>A bot: tag "Bot", layer "Char", a kinematic body (its navigation agent, added at run time,
    /// moves the transform) with a collision capsule, a close-combat trigger box, an articulated figure
    /// under its model holder, its aim point, a sight object (shown for a sniper weapon), its health bar
    /// (hidden until hit) and the controller, weapon check, movement, skin, animation and bar view components.</summary>
    public static readonly Template Bot = new("Bot", scene =>
    {
        var root = scene.CreateObject("Bot");
        root.Tag = Tags.BOT;
        root.Layer = Layers.CHAR_LAYER;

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

        var aim = scene.CreateObject("AimPoint", root.Transform);
        aim.Transform.LocalPosition = new Vector3(0f, Tuning.BotAimHeight, 0f);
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
        root.AddComponent<TargetForShoot>().targetForShoot = aim.Transform;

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
        view.healthPanel = panelImage;
        return root;
    });

    /// <summary>A stand-in weapon (a dark box with a marker) until the weapons subsystem brings the real ones.</summary>
    public static readonly Template PlaceholderWeapon = new("Weapon", scene =>
    {
        var root = scene.CreateObject("Weapon");
        root.Tag = Tags.WEAPON;
        var model = scene.CreateObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        model.Transform.LocalScale = new Vector3(0.15f, 0.2f, 0.8f);
        var r = model.AddComponent<Renderer>();
        r.Color = Tuning.WeaponColor;
        r.CastsShadow = true;
        var marker = scene.CreateObject("Indicator", root.Transform);
        marker.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        marker.Transform.LocalScale = new Vector3(1.2f, 0.02f, 1.2f);
        var mr = marker.AddComponent<Renderer>();
        mr.Shape = Shape.Cylinder;
        mr.Color = Color.FromHex("#FFCC00").WithAlpha(0.6f);
        mr.Unlit = true;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.2f, 0f);
        box.Size = new Vector3(0.5f, 0.4f, 0.9f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var w = root.AddComponent<Weapon>();
        w.physicalObject = model;
        w.boxCollider = box;
        w.body = body;
        w.indicatorWeapon = marker.Transform;
        return root;
    });

    /// <summary>Makes the player's character root: tag "Player", layer "Char", a collision capsule
    /// and a close-combat trigger box, the model holder with the starting skin's figure, the health
    /// bar above the head, the camera-relative frame object, and the controller, movement, turning,
    /// animation, skin and fall-out components. Points the main camera's follow at it.</summary>
    public static GameObject Player(Scene scene)
    {
        var root = scene.CreateObject("Player");
        root.Tag = Tags.PLAYER;
        root.Layer = Layers.CHAR_LAYER;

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

        pc.objectHolder = holder.Transform;
        pc.healthBar = health.Transform;
        pc.triggerObject = box;
        pc.animationController = anim;
        pc.movement = movement;
        pc.rotation = rotation;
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
        return go;
    }

    /// <summary>A stand-in for a pooled object the weapons subsystem has not made yet: a small unlit shape.</summary>
    public static Template PlaceholderPooled(string tag, Shape shape, float size, Color colour, int layer = 0) => new(tag, scene =>
    {
        var go = scene.CreateObject(tag);
        go.Layer = layer;
        go.Transform.LocalScale = new Vector3(size);
        var r = go.AddComponent<Renderer>();
        r.Shape = shape;
        r.Color = colour;
        r.Unlit = true;
        return go;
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
        new("Bullet", PlaceholderPooled("Bullet", Shape.Sphere, 0.15f, Color.FromHex("#FFD24A"), Layers.BULLET_LAYER), Tuning.BulletPoolSize),
        new("SniperBullet", PlaceholderPooled("SniperBullet", Shape.Sphere, 0.2f, Color.FromHex("#FF7A00"), Layers.BULLET_LAYER), Tuning.SniperBulletPoolSize),
        new("GunShotParticles", PlaceholderPooled("GunShotParticles", Shape.Sphere, 0.25f, Color.FromHex("#FFF1A8")), Tuning.GunShotParticlesPoolSize),
        new("HeavyGunParticles", PlaceholderPooled("HeavyGunParticles", Shape.Sphere, 0.4f, Color.FromHex("#FFC36B")), Tuning.HeavyGunParticlesPoolSize),
        new("SmallImpact", PlaceholderPooled("SmallImpact", Shape.Sphere, 0.2f, Color.FromHex("#DDDDDD")), Tuning.SmallImpactPoolSize),
        new("LargeImpact", PlaceholderPooled("LargeImpact", Shape.Sphere, 0.4f, Color.FromHex("#BBBBBB")), Tuning.LargeImpactPoolSize),
        new("AttackerIndicator", PlaceholderPooled("AttackerIndicator", Shape.Cylinder, 1.0f, Color.FromHex("#FF3B30")), Tuning.AttackerIndicatorPoolSize),
        new("Confetti", Confetti, Tuning.ConfettiPoolSize),
    };
}
