using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>The game's templates: the bot, the weapon and the pooled objects.</summary>
public static class Templates
{
    /// <summary>A bot: a capsule on its feet, tag "Bot", layer "Char", with its <see cref="BotController"/>.
    /// The articulated model, skins, health bar, animation driver and colliders are to be added by the
    /// bots subsystem.</summary>
    public static readonly Template Bot = new("Bot", scene =>
    {
        var root = scene.CreateObject("Bot");
        root.Tag = Tags.BOT;
        root.Layer = Layers.CHAR_LAYER;
        var holder = scene.CreateObject("ObjectHolder", root.Transform);
        var model = scene.CreateObject("Model", holder.Transform);
        Body(model, Tuning.BotColor);
        var health = scene.CreateObject("HealthBar", root.Transform);
        health.Transform.LocalPosition = new Vector3(0f, Tuning.CharacterHeight + 0.4f, 0f);
        var bot = root.AddComponent<BotController>();
        bot.objectHolder = holder.Transform;
        bot.healthBar = health.Transform;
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

    /// <summary>Makes the player's character root: tag "Player", layer "Char", with its controller.</summary>
    public static GameObject Player(Scene scene)
    {
        var root = scene.CreateObject("Player");
        root.Tag = Tags.PLAYER;
        root.Layer = Layers.CHAR_LAYER;
        var holder = scene.CreateObject("ObjectHolder", root.Transform);
        var model = scene.CreateObject("Model", holder.Transform);
        Body(model, Tuning.PlayerColor);
        var pc = root.AddComponent<PlayerController>();
        pc.objectHolder = holder.Transform;
        return root;
    }

    private static void Body(GameObject model, Color colour)
    {
        model.Transform.LocalPosition = new Vector3(0f, Tuning.CharacterHeight * 0.5f, 0f);
        model.Transform.LocalScale = new Vector3(Tuning.CharacterWidth, Tuning.CharacterHeight * 0.5f, Tuning.CharacterWidth);
        var r = model.AddComponent<Renderer>();
        r.Shape = Shape.Capsule;
        r.Color = colour;
        r.CastsShadow = true;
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
