using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The scenery of each kind of surroundings (sand, city, docks, lawn, river, plain) and the floor's trims.
public sealed partial class ArenaSurroundings
{
    private static void Plain(Painter p, ArenaData a, float hw, float hd)
    {
        float g = GroundHeight(a);
        var ground = Shade(Color.Lerp(a.FloorColor, a.WallColor, 0.5f), 0.85f);
        p.Ground(g, hw, hd, ground, 0.05f, (_, _) => 0f);
        Plinth(p, a, hw, hd, g, Shade(a.WallColor, 0.8f));
    }

    private static void Sand(Painter p, ArenaData a, float hw, float hd)
    {
        float g = GroundHeight(a);
        var sand = new Color(0.84f, 0.74f, 0.55f);
        // Low dunes that rise away from the walls.
        Func<float, float, float> dunes = (x, z) =>
        {
            float d = Outside(x, z, hw, hd);
            return MathX.Clamp01((d - 3f) / 12f) * (1.2f + 0.9f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.11f));
        };
        p.Ground(g, hw, hd, sand, 0.07f, dunes);
        Plinth(p, a, hw, hd, g, Shade(a.WallColor, 0.8f));
        var trunk = new Color(0.55f, 0.4f, 0.25f);
        Color[] leaves = [new(0.25f, 0.62f, 0.26f), new(0.2f, 0.54f, 0.22f), new(0.32f, 0.66f, 0.24f)];
        // palms a few metres off the walls all round (never so near that one hides a player by a wall
        // from the camera), more scattered on the dunes beyond
        var palms = Band(p, hw, hd, 3.5f, 9f, 5.5f);
        palms.AddRange(Ring(p, hw, hd, 10f, 40f, 30));
        foreach (var (x, z) in palms)
        {
            float foot = g + dunes(x, z);
            float h = p.Range(3.5f, 5.2f);
            var top = p.Prism(new Vector3(x, foot - 0.2f, z), 0.24f, 0.15f, h, 5, trunk, p.Range(-0.5f, 0.5f));
            var leaf = leaves[p.Int(leaves.Length)];
            for (int i = 0; i < 7; i++)
            {
                float ang = i * MathF.Tau / 7f + p.Range(0f, 0.4f);
                p.Leaf(top, ang, p.Range(1.8f, 2.4f), 0.6f, -0.6f, leaf);
            }
            p.Shadow(new Vector3(x, foot, z), h, 1.6f, Shade(sand, 0.72f));
        }
        // stones and sandstone blocks half sunk in the sand, near the walls
        foreach (var (x, z) in Band(p, hw, hd, 0.8f, 6f, 3.5f))
        {
            float s = p.Range(0.4f, 1.1f);
            p.Box(new Vector3(x, g + dunes(x, z) + s * 0.2f, z), new Vector3(s * p.Range(1f, 1.6f), s * 0.6f, s), p.Range(0f, 90f), new Color(0.78f, 0.66f, 0.5f));
        }
        // tufts of dry grass
        foreach (var (x, z) in Band(p, hw, hd, 0.6f, 8f, 2.2f))
            p.Tuft(new Vector3(x, g + dunes(x, z), z), p.Range(0.35f, 0.6f), new Color(0.62f, 0.62f, 0.32f));
    }

    private static void City(Painter p, ArenaData a, float hw, float hd)
    {
        float street = -26f;
        p.Ground(street, hw, hd, new Color(0.34f, 0.35f, 0.38f), 0.04f, (_, _) => 0f);
        // The building whose roof is the arena.
        var facade = Shade(a.WallColor, 1.05f);
        p.Building(new Vector3(0f, street, 0f), new Vector3(a.FloorWidth - 0.3f, -ArenaBuilder.FloorThickness - street, a.FloorDepth - 0.3f), facade, windows: true);
        // Blocks round it, all their roofs below the fall-out height and a street's width off the arena.
        float block = 13f, gap = 7f, top = a.FallOutHeight - 3f;
        Color[] tones = [new(0.62f, 0.58f, 0.56f), new(0.48f, 0.55f, 0.64f), new(0.72f, 0.64f, 0.52f), new(0.56f, 0.5f, 0.6f)];
        for (float bx = -90f; bx <= 90f; bx += block + gap)
            for (float bz = -90f; bz <= 90f; bz += block + gap)
            {
                if (MathF.Abs(bx) < hw + block * 0.5f + gap && MathF.Abs(bz) < hd + block * 0.5f + gap) continue;
                float h = p.Range(6f, top - street);
                var size = new Vector3(block * p.Range(0.7f, 1f), h, block * p.Range(0.7f, 1f));
                // windows only where the camera can come close enough to see them
                bool near = MathF.Abs(bx) < hw + 40f && MathF.Abs(bz) < hd + 40f;
                p.Building(new Vector3(bx, street, bz), size, tones[p.Int(tones.Length)], windows: near);
            }
    }

    private static void Docks(Painter p, ArenaData a, float hw, float hd)
    {
        float water = MathF.Max(a.FallOutHeight + 0.5f, -1.6f);
        var sea = new Color(0.16f, 0.5f, 0.66f);
        p.Ground(water, hw, hd, sea, 0.07f, (_, _) => 0f, stripes: true);
        p.Ripples(water, hw, hd, 1.5f, 16f, 70, Shade(sea, 1.2f));
        var wood = Shade(a.FloorColor, 0.8f);
        var post = Shade(a.WallColor, 0.8f);
        // Piles under the deck's edges.
        for (float x = -hw; x <= hw + 0.01f; x += 2.75f)
        {
            p.Prism(new Vector3(x, water - 1f, -hd + 0.3f), 0.22f, 0.22f, 1f - water - ArenaBuilder.FloorThickness, 6, post, 0f);
            p.Prism(new Vector3(x, water - 1f, hd - 0.3f), 0.22f, 0.22f, 1f - water - ArenaBuilder.FloorThickness, 6, post, 0f);
        }
        // A quay behind each walled side, piers off each open side (started well off the edge).
        foreach (var side in new[] { WallSide.North, WallSide.South, WallSide.East, WallSide.West })
        {
            var (outward, along, edge, length) = Side(side, hw, hd);
            if (a.WallSides.Contains(side))
            {
                var centre = outward * (edge + 14f);
                var size = Abs(outward) * 28f + Abs(along) * (length + 60f) + new Vector3(0f, 1f, 0f);
                p.Box(centre + new Vector3(0f, water + 0.9f, 0f), size, 0f, new Color(0.62f, 0.6f, 0.56f));
                for (int i = 0; i < 8; i++)
                {
                    var at = outward * (edge + p.Range(2f, 12f)) + along * p.Range(-length * 0.5f - 10f, length * 0.5f + 10f);
                    float s = p.Range(0.8f, 1.6f);
                    p.Box(at + new Vector3(0f, water + 1.4f + s * 0.5f, 0f), new Vector3(s, s, s), p.Range(0f, 90f), i % 2 == 0 ? new Color(0.7f, 0.35f, 0.2f) : new Color(0.25f, 0.45f, 0.6f));
                }
            }
            else
            {
                // boats moored between the piers, where the view from that edge looks down
                var hull = new Color(0.62f, 0.28f, 0.2f);
                for (int k = -1; k <= 1; k += 2)
                {
                    var at = outward * (edge + p.Range(2.6f, 3.6f)) + along * (k * length * 0.165f + p.Range(-1f, 1f)) + new Vector3(0f, water, 0f);
                    float yaw = MathF.Atan2(outward.X, outward.Z) * MathX.Rad2Deg + p.Range(-12f, 12f);
                    p.Boat(at, yaw, p.Range(3f, 3.8f), k < 0 ? hull : new Color(0.2f, 0.42f, 0.55f), new Color(0.92f, 0.9f, 0.84f));
                }
                for (int k = -1; k <= 1; k++)
                {
                    var start = outward * (edge + 4f) + along * (k * length * 0.33f);
                    var deck = outward * 9f + along * 2.2f + new Vector3(0f, 0.25f, 0f);
                    p.Box(start + outward * 4.5f + new Vector3(0f, water + 0.6f, 0f), Abs(deck), 0f, wood);
                    for (int j = 0; j < 4; j++)
                        for (int s = -1; s <= 1; s += 2)
                            p.Prism(start + outward * (j * 3f) + along * (s * 1f) + new Vector3(0f, water - 1f, 0f), 0.15f, 0.15f, 1.9f, 5, post, 0f);
                }
            }
        }
    }

    private static void Lawn(Painter p, ArenaData a, float hw, float hd)
    {
        float g = GroundHeight(a);
        var grass = Shade(a.WallColor, 0.95f);
        Func<float, float, float> hills = (x, z) => MathX.Clamp01((Outside(x, z, hw, hd) - 6f) / 20f) * 1.5f * MathF.Sin(x * 0.09f + z * 0.07f);
        p.Ground(g, hw, hd, grass, 0.1f, hills);
        Plinth(p, a, hw, hd, g, Shade(a.WallColor, 0.75f));
        // a gravel path round the arena and a clipped hedge beyond it, broken now and then
        var gravel = new Color(0.72f, 0.68f, 0.58f);
        var hedge = Shade(grass, 0.7f);
        foreach (var side in new[] { WallSide.North, WallSide.South, WallSide.East, WallSide.West })
        {
            var (outward, along, edge, length) = Side(side, hw, hd);
            p.Box(outward * (edge + 1.2f) + new Vector3(0f, g + 0.02f, 0f), Abs(outward) * 2.4f + Abs(along) * (length + 4.8f) + new Vector3(0f, 0.04f, 0f), 0f, gravel);
            float half = length * 0.5f + 3f;
            for (float t = -half; t < half - 1f;)
            {
                float run = MathF.Min(p.Range(3f, 7f), half - t);
                var centre = outward * (edge + 3.2f) + along * (t + run * 0.5f) + new Vector3(0f, g + 0.45f, 0f);
                p.Box(centre, Abs(outward) * 0.9f + Abs(along) * run + new Vector3(0f, 0.9f, 0f), 0f, hedge);
                t += run + p.Range(1.2f, 2.5f);
            }
        }
        var trunk = new Color(0.45f, 0.32f, 0.22f);
        Color[] crowns = [new(0.2f, 0.45f, 0.2f), new(0.28f, 0.52f, 0.22f), new(0.16f, 0.4f, 0.28f)];
        var trees = Band(p, hw, hd, 5.5f, 11f, 6f);
        trees.AddRange(Ring(p, hw, hd, 12f, 40f, 40));
        foreach (var (x, z) in trees)
        {
            float h = p.Range(1.2f, 2f), r = p.Range(1.2f, 2f);
            var baseAt = new Vector3(x, g + hills(x, z) - 0.1f, z);
            p.Prism(baseAt, 0.25f, 0.2f, h + 0.5f, 5, trunk, 0f);
            var crown = crowns[p.Int(crowns.Length)];
            p.Cone(baseAt + new Vector3(0f, h, 0f), r, r * 1.6f, 7, crown);
            p.Cone(baseAt + new Vector3(0f, h + r * 0.9f, 0f), r * 0.75f, r * 1.3f, 7, Shade(crown, 1.1f));
            p.Shadow(baseAt, h + r * 2.2f, r, Shade(grass, 0.7f));
        }
        // flower beds between the hedge and the trees
        Color[] flowers = [new(0.95f, 0.45f, 0.55f), new(0.98f, 0.85f, 0.3f), new(0.9f, 0.9f, 0.95f), new(0.7f, 0.5f, 0.9f)];
        foreach (var (x, z) in Band(p, hw, hd, 4.2f, 9f, 1.6f))
            p.Box(new Vector3(x, g + hills(x, z) + 0.12f, z), new Vector3(0.4f, 0.24f, 0.4f), p.Range(0f, 90f), flowers[p.Int(flowers.Length)]);
    }

    private static void River(Painter p, ArenaData a, float hw, float hd)
    {
        float water = a.FallOutHeight - 2f;
        var river = new Color(0.22f, 0.48f, 0.62f);
        p.Ground(water, hw, hd, river, 0.05f, (_, _) => 0f, stripes: true);
        p.Ripples(water, hw, hd, 2f, 14f, 60, Shade(river, 1.2f));
        // Banks either side: a stony shore sloping up to meadows with trees.
        var meadow = new Color(0.44f, 0.6f, 0.34f);
        var shore = new Color(0.6f, 0.55f, 0.45f);
        float inner = hw + 5f, top = water + 3f, len = GroundHalfSize;
        for (int s = -1; s <= 1; s += 2)
        {
            Vector3 P(float x, float y, float z) => new(s * x, y, z);
            // the slope from under the water to the meadow's edge, wound to face the river
            var a0 = P(inner, water - 0.3f, -len); var a1 = P(inner, water - 0.3f, len);
            var b0 = P(inner + 3.5f, top, -len); var b1 = P(inner + 3.5f, top, len);
            if (s > 0) p.Quad(a1, b1, b0, a0, shore); else p.Quad(a0, b0, b1, a1, shore);
            p.Box(P(inner + 3.5f + 40f, (top + water) * 0.5f, 0f), new Vector3(80f, top - water, 2f * len), 0f, meadow);
            for (int i = 0; i < 24; i++)
            {
                var at = P(inner + p.Range(0.5f, 3f), water + 0.2f, p.Range(-60f, 60f));
                float r = p.Range(0.4f, 0.9f);
                p.Box(at, new Vector3(r * 1.3f, r, r), p.Range(0f, 90f), new Color(0.55f, 0.52f, 0.5f));
            }
            for (int i = 0; i < 26; i++)
            {
                var at = P(inner + 3.5f + p.Range(1.5f, 24f), top - 0.1f, p.Range(-70f, 70f));
                float r = p.Range(1.4f, 2.4f);
                p.Prism(at, 0.3f, 0.25f, 1.5f, 5, new Color(0.42f, 0.3f, 0.2f), 0f);
                p.Cone(at + new Vector3(0f, 1.2f, 0f), r, r * 2f, 7, new Color(0.22f, 0.46f, 0.24f));
            }
        }
        // The bridge's stone piers and its arches' spandrels under the deck.
        var stone = new Color(0.62f, 0.6f, 0.56f);
        for (float z = -hd + 4f; z <= hd - 3.9f; z += (a.FloorDepth - 8f) / 2f)
            p.Box(new Vector3(0f, (water - ArenaBuilder.FloorThickness) * 0.5f - 0.01f, z), new Vector3(a.FloorWidth - 1.2f, -ArenaBuilder.FloorThickness - water, 2.4f), 0f, stone);
        p.Box(new Vector3(0f, -ArenaBuilder.FloorThickness - 0.5f, 0f), new Vector3(a.FloorWidth - 0.4f, 1f, a.FloorDepth - 0.4f), 0f, Shade(a.WallColor, 0.9f));
        // boats moored off both ends of the bridge, where the view from an end looks down
        var hull = new Color(0.55f, 0.3f, 0.18f);
        for (int e = -1; e <= 1; e += 2)
        {
            // the view from an end sees the water only a few metres past it
            for (int k = -1; k <= 1; k += 2)
            {
                var near = new Vector3(k * p.Range(1.5f, hw * 0.7f), water, e * (hd + p.Range(2f, 3.5f)));
                p.Boat(near, p.Range(-30f, 30f), p.Range(3f, 3.8f), hull, new Color(0.92f, 0.9f, 0.84f));
            }
            var far = new Vector3((p.Int(2) * 2 - 1) * (hw + p.Range(0f, 3f)), water, e * (hd + p.Range(10f, 16f)));
            p.Boat(far, p.Range(-30f, 30f), p.Range(3f, 4f), Shade(hull, 1.2f), new Color(0.3f, 0.45f, 0.6f));
        }
    }

    /// <summary>A thin band in the wall colour along every edge of the floor's top (open edges a
    /// lighter one, so the drop reads), and the floor's sides.</summary>
    private static void Trims(Painter p, ArenaData a, float hw, float hd)
    {
        const float width = 0.28f, lift = 0.012f;
        foreach (var side in new[] { WallSide.North, WallSide.South, WallSide.East, WallSide.West })
        {
            if (a.WallSides.Contains(side)) continue;
            var (outward, along, edge, length) = Side(side, hw, hd);
            var colour = Color.Lerp(a.FloorColor, new Color(1f, 0.95f, 0.75f), 0.45f);
            var centre = outward * (edge - width * 0.5f) + new Vector3(0f, lift * 0.5f, 0f);
            p.Box(centre, Abs(outward) * width + Abs(along) * length + new Vector3(0f, lift, 0f), 0f, colour);
        }
        if (a.WallSides.Count == 0) return;
        foreach (var side in a.WallSides)
        {
            var (outward, along, edge, length) = Side(side, hw, hd);
            float t = a.WallThickness;
            var centre = outward * (edge - t - width * 0.5f) + new Vector3(0f, lift * 0.5f, 0f);
            p.Box(centre, Abs(outward) * width + Abs(along) * (length - 2f * t) + new Vector3(0f, lift, 0f), 0f, Shade(a.FloorColor, 0.82f));
            // a cap on the wall
            p.Box(outward * (edge - t * 0.5f) + new Vector3(0f, a.WallHeight + 0.04f, 0f), Abs(outward) * (t + 0.08f) + Abs(along) * length + new Vector3(0f, 0.08f, 0f), 0f, Shade(a.WallColor, 1.2f));
        }
    }

    /// <summary>The block under the floor down to the ground (the arena stands on it).</summary>
    private static void Plinth(Painter p, ArenaData a, float hw, float hd, float ground, Color colour)
    {
        float top = -ArenaBuilder.FloorThickness;
        if (ground >= top - 0.01f) return;
        p.Box(new Vector3(0f, (top + ground) * 0.5f, 0f), new Vector3(a.FloorWidth - 0.2f, top - ground, a.FloorDepth - 0.2f), 0f, colour);
    }
}
