using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The character templates: the bot, the player and their shared aim point.
public static partial class Templates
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

        var health = HealthBarObject(scene, root.Transform, Tuning.HealthBarFillBot, Tuning.HealthBarFillBotSafe, striped: true, shown: false);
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
        root.AddComponent<HitFlash>().figure = holder.Transform;
        AimPoint(scene, root);
        view.healthPanel = panelImage;
        return root;
    });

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
        var health = HealthBarObject(scene, root.Transform, Tuning.HealthBarFillPlayer, Tuning.HealthBarFillPlayerSafe, striped: false, shown: true);
        var frame = scene.CreateObject("BaseRotRelativeCam", root.Transform);
        frame.AddComponent<BaseRotationAssign>();

        // The controller first: its menu set-up runs before the animation driver's reset.
        var pc = root.AddComponent<PlayerController>();
        var movement = root.AddComponent<MovementPlayer>();
        var rotation = root.AddComponent<Rotation>();
        var anim = root.AddComponent<AnimationController>();
        var skins = root.AddComponent<SkinManagerPlayer>();
        root.AddComponent<OutsideCheck>();
        root.AddComponent<HitFlash>().figure = holder.Transform;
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
}
