using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The pooled effects: muzzle flashes, impacts and the automatic weapon's muzzle glow.
public static partial class Templates
{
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
}
