using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The shots: the ordinary bullet and the homing sniper shot.
public static partial class Templates
{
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
}
