/*
 * Builds short-lived visual effects out of primitive shapes, with unlit renderers parented to one
 * root. The flash, impact and smoke builders collect their renderers and starting colours in two
 * parallel lists, hand both to the root's fade component, then set the lifetime on its particle
 * controller. Effect makes a new template per call from its arguments, while the smoke and the
 * automatic glow are single shared templates. The glow has neither fade nor lifetime and is left
 * to its own component.
 */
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
        // Appends to both lists together, so colours[n] is the starting colour of parts[n];
        // anything that adds a renderer must keep that pairing.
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
            // A white-hot core, a cone of fire ahead of the muzzle, a cross of rays across it and a soft glow.
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size * 0.7f), Color.White);
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size), colour);
            // Centred at 0.8 × size with a length of 1.6 × size, the box starts at the root's
            // origin and reaches forward only: 0 to about 0.54 for a size of 0.34.
            Add(Shape.Box, new Vector3(0f, 0f, size * 0.8f), new Vector3(size * 0.5f, size * 0.5f, size * 1.6f), colour);
            for (int i = 0; i < 2; i++)
            {
                // Built by hand because Add sets no rotation, so it has to fill both lists itself.
                var p = scene.CreateObject("Spike", root.Transform);
                // Turns of 0° and 90° about the forward axis make one ray horizontal and the other
                // vertical.
                p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f);
                p.Transform.LocalPosition = new Vector3(0f, 0f, size * 0.3f);
                p.Transform.LocalScale = new Vector3(size * 2.2f, size * 0.12f, size * 0.12f);
                var r = p.AddComponent<Renderer>();
                r.Shape = Shape.Box;
                r.Color = colour;
                r.Unlit = true;
                parts.Add(r);
                colours.Add(colour);
            }
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size * 2f), colour.WithAlpha(0.3f));
            fade.startScale = 0.8f;
            fade.endScale = 1.25f;
        }
        else
        {
            // A hot point and sparks: thin streaks flying out from it, a few upwards.
            Add(Shape.Sphere, Vector3.Zero, new Vector3(size * 0.6f), Color.White);
            for (int i = 0; i < 7; i++)
            {
                float a = i * MathF.Tau / 7f;
                // The horizontal part has length 1 and the rise cycles through 0.35, 0.575 and
                // 0.8, so the sparks climb at about 19°, 30° and 39°.
                var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.35f + 0.45f * (i % 3) / 2f, MathF.Sin(a)));
                var p = scene.CreateObject("Spark", root.Transform);
                p.Transform.LocalPosition = dir * size * 0.75f;
                // The up vector must not be parallel to dir, or the rotation is undefined; the
                // steepest spark here has a Y of about 0.62.
                p.Transform.LocalRotation = MathX.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
                p.Transform.LocalScale = new Vector3(size * 0.07f, size * 0.07f, size * 0.7f);
                var r = p.AddComponent<Renderer>();
                r.Shape = Shape.Box;
                var c = i % 2 == 0 ? Color.White : colour;
                r.Color = c;
                r.Unlit = true;
                parts.Add(r);
                colours.Add(c);
            }
            fade.startScale = 0.35f;
            fade.endScale = 1.6f;
        }
        // Comes after the last part is added, since ToArray takes a snapshot of the lists.
        fade.SetParts(parts.ToArray(), colours.ToArray());
        root.AddComponent<ParticleController>().defaultDestroyTime = seconds;
        return root;
    });

    /// <summary>A puff of smoke where a character dies: a ring of soft balls round a brighter one that swell and fade.</summary>
    public static readonly Template DeathPoof = new(PoolTags.DEATH_POOF, scene =>
    {
        var root = scene.CreateObject(PoolTags.DEATH_POOF);
        var fade = root.AddComponent<EffectFade>();
        var parts = new List<Renderer>();
        var colours = new List<Color>();
        float size = Tuning.DeathPoofSize;
        void Ball(Vector3 at, float d, Color c)
        {
            var p = scene.CreateObject("Puff", root.Transform);
            p.Transform.LocalPosition = at;
            p.Transform.LocalScale = new Vector3(d);
            var r = p.AddComponent<Renderer>();
            r.Shape = Shape.Sphere;
            r.Color = c;
            r.Unlit = true;
            parts.Add(r);
            colours.Add(c);
        }
        var colour = Tuning.DeathPoofColor;
        Ball(new Vector3(0f, size * 0.45f, 0f), size * 0.8f, colour);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            // Even balls sit low and large, odd ones high and small: four against three, so balls
            // 6 and 0, neighbours in the ring, are both low.
            float h = (i % 2 == 0 ? 0.25f : 0.65f) * size;
            // The blend weights are 0, 1/3 and 2/3, so no ball turns fully grey.
            Ball(new Vector3(MathF.Cos(a) * size * 0.5f, h, MathF.Sin(a) * size * 0.5f), size * (i % 2 == 0 ? 0.55f : 0.42f), Color.Lerp(colour, new Color(0.75f, 0.74f, 0.8f), (i % 3) / 3f));
        }
        fade.startScale = 0.45f;
        fade.endScale = 1.5f;
        fade.SetParts(parts.ToArray(), colours.ToArray());
        root.AddComponent<ParticleController>().defaultDestroyTime = Tuning.DeathPoofSeconds;
        return root;
    });

    /// <summary>The continuous muzzle effect of an automatic weapon: a flickering glow under the muzzle.</summary>
    public static readonly Template AutomaticGunParticles = new("AutomaticGunParticles", scene =>
    {
        var root = scene.CreateObject("AutomaticGunParticles");
        var core = scene.CreateObject("Glow", root.Transform);
        // With a length of 0.3 centred at 0.08, the glow runs from 0.07 behind the root to 0.23
        // ahead of it.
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
