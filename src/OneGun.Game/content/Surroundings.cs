using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The scenery round an arena, so the view never shows empty sky below the horizon: a ground (sand,
/// lawn, water, a street far below a roof) with a few props (palms, trees, buildings, piers) and the
/// trims along the floor's edges. Everything is one static mesh whose vertices carry their light (the
/// scene's sun and ambient, halved as in the arenas' light maps), so it costs one draw call and no
/// work per frame. It has no collider and is not part of the walkable surface; what stands near an
/// open edge stays below the fall-out height or well away from the edge, so a falling character never
/// seems to land on it.
/// </summary>
public sealed class ArenaSurroundings : Behaviour
{
    /// <summary>Half the side of the square of ground round the arena, units (the camera sees about 75 out from the player).</summary>
    public const float GroundHalfSize = 110f;

    /// <summary>Edge of a ground cell, units.</summary>
    public const float GroundCell = 5f;

    /// <summary>Most vertices in the mesh (its indices are 16-bit on the GPU); the built-in arenas stay well below.</summary>
    public const int MaxVertices = 65000;

    public ArenaData? Arena { get; set; }

    /// <summary>The scenery's mesh, built the first time the arena is shown where something is drawn.</summary>
    public Mesh? Mesh { get; private set; }

    protected override void OnEnable()
    {
        if (Mesh is not null || Arena is null || !Scene.Lighting.BakesLightMaps) return;
        Mesh = Build(Arena, Scene.Lighting);
        var r = GameObject.GetComponent<Renderer>();
        if (r is null) return;
        r.Shape = Shape.Mesh;
        r.Mesh = Mesh;
        r.Color = Color.White;
    }

    /// <summary>The ground's height round an arena: level with the floor slab's underside where walls
    /// close every side, else below the fall-out height (a character that falls off an open edge drops
    /// past the floor's plinth, never onto the ground).</summary>
    public static float GroundHeight(ArenaData a) =>
        a.WallSides.Count == 4 ? -ArenaBuilder.FloorThickness : a.FallOutHeight - 1.5f;

    public static Mesh Build(ArenaData a, Lighting lighting)
    {
        var p = new Painter(lighting, Hash(a.Name));
        float hw = a.FloorWidth * 0.5f, hd = a.FloorDepth * 0.5f;
        switch (a.Surroundings)
        {
            case SurroundingsKind.Sand: Sand(p, a, hw, hd); break;
            case SurroundingsKind.City: City(p, a, hw, hd); break;
            case SurroundingsKind.Water: Docks(p, a, hw, hd); break;
            case SurroundingsKind.Lawn: Lawn(p, a, hw, hd); break;
            case SurroundingsKind.River: River(p, a, hw, hd); break;
            default: Plain(p, a, hw, hd); break;
        }
        Trims(p, a, hw, hd);
        p.Mesh.MarkChanged();
        return p.Mesh;
    }

    // ----- the kinds -----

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

    // ----- helpers -----

    private static (Vector3 Outward, Vector3 Along, float Edge, float Length) Side(WallSide side, float hw, float hd) => side switch
    {
        WallSide.North => (Vector3.UnitZ, Vector3.UnitX, hd, 2f * hw),
        WallSide.South => (-Vector3.UnitZ, Vector3.UnitX, hd, 2f * hw),
        WallSide.East => (Vector3.UnitX, Vector3.UnitZ, hw, 2f * hd),
        _ => (-Vector3.UnitX, Vector3.UnitZ, hw, 2f * hd),
    };

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static Color Shade(Color c, float k) => new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k));

    /// <summary>How far a point is outside the floor's rectangle (0 inside).</summary>
    private static float Outside(float x, float z, float hw, float hd)
    {
        float dx = MathF.Max(0f, MathF.Abs(x) - hw), dz = MathF.Max(0f, MathF.Abs(z) - hd);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Points scattered round the floor, from <paramref name="near"/> to <paramref name="far"/> off its edges.</summary>
    private static IEnumerable<(float X, float Z)> Ring(Painter p, float hw, float hd, float near, float far, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float ang = p.Range(0f, MathF.Tau), off = p.Range(near, far);
            var dir = new Vector2(MathF.Sin(ang), MathF.Cos(ang));
            // walk out from the centre to the rectangle's edge, then beyond it
            float tx = MathF.Abs(dir.X) > 1e-4f ? hw / MathF.Abs(dir.X) : float.MaxValue;
            float tz = MathF.Abs(dir.Y) > 1e-4f ? hd / MathF.Abs(dir.Y) : float.MaxValue;
            var at = dir * (MathF.Min(tx, tz) + off);
            yield return (at.X, at.Y);
        }
    }

    /// <summary>Points in a band <paramref name="near"/> to <paramref name="far"/> off each edge of the
    /// floor, about <paramref name="spacing"/> apart along it (corners included), so every stretch of
    /// edge the camera can stand by has some within sight: the view from an edge looks down on the
    /// first few metres past it.</summary>
    private static List<(float X, float Z)> Band(Painter p, float hw, float hd, float near, float far, float spacing)
    {
        var points = new List<(float X, float Z)>();
        foreach (var side in new[] { WallSide.North, WallSide.South, WallSide.East, WallSide.West })
        {
            var (outward, along, edge, length) = Side(side, hw, hd);
            float half = length * 0.5f + far;
            for (float t = -half + p.Range(0f, spacing * 0.5f); t <= half; t += spacing * p.Range(0.75f, 1.25f))
            {
                var at = outward * (edge + p.Range(near, far)) + along * t;
                // a point in a corner square belongs to the side whose edge it is nearer
                if (MathF.Abs(t) > length * 0.5f && MathF.Abs(t) - length * 0.5f > Vector3.Dot(at, outward) - edge) continue;
                points.Add((at.X, at.Z));
            }
        }
        return points;
    }

    /// <summary>A smooth brightness swell of about ±1 over tens of metres, so a ground reads as patches of
    /// sand, grass or water rather than one flat colour or a grid of cells.</summary>
    private static float Swell(float x, float z) =>
        0.55f * MathF.Sin(x * 0.21f + 1.3f) * MathF.Sin(z * 0.17f + 0.4f) + 0.45f * MathF.Sin(x * 0.07f - z * 0.11f + 2.1f);

    private static int Hash(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    /// <summary>Writes lit, flat-shaded triangles into one mesh; its own random numbers (never the game's).</summary>
    private sealed class Painter(Lighting lighting, int seed)
    {
        public readonly Mesh Mesh = new() { Colors = new List<Color>() };
        private readonly Random random = new(seed);
        private readonly Vector3 toLight = -MathX.NormalizeSafe(lighting.Direction) is var t && t != Vector3.Zero ? t : Vector3.UnitY;

        public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        public int Int(int n) => random.Next(n);

        private Color Lit(Color c, Vector3 n)
        {
            float d = MathF.Max(0f, Vector3.Dot(n, toLight));
            var amb = lighting.Ambient; var sun = lighting.LightColor;
            return new Color(c.R * (amb.R + sun.R * d) * 0.5f, c.G * (amb.G + sun.G * d) * 0.5f, c.B * (amb.B + sun.B * d) * 0.5f);
        }

        /// <summary>One triangle, counter-clockwise seen from the side it faces.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Color colour)
        {
            if (Mesh.Vertices.Count + 3 > MaxVertices) return;
            var n = MathX.NormalizeSafe(Vector3.Cross(b - a, c - a));
            var lit = Lit(colour, n);
            int i = Mesh.Vertices.Count;
            Mesh.Vertices.Add(a); Mesh.Vertices.Add(b); Mesh.Vertices.Add(c);
            Mesh.Colors!.Add(lit); Mesh.Colors.Add(lit); Mesh.Colors.Add(lit);
            Mesh.Triangles.Add(i); Mesh.Triangles.Add(i + 1); Mesh.Triangles.Add(i + 2);
        }

        /// <summary>A flat four-sided face (a, b, c, d in turn, counter-clockwise seen from the side it faces).</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour)
        {
            if (Mesh.Vertices.Count + 4 > MaxVertices) return;
            var n = MathX.NormalizeSafe(Vector3.Cross(b - a, c - a));
            var lit = Lit(colour, n);
            int i = Mesh.Vertices.Count;
            Mesh.Vertices.Add(a); Mesh.Vertices.Add(b); Mesh.Vertices.Add(c); Mesh.Vertices.Add(d);
            for (int k = 0; k < 4; k++) Mesh.Colors!.Add(lit);
            Mesh.Triangles.Add(i); Mesh.Triangles.Add(i + 1); Mesh.Triangles.Add(i + 2);
            Mesh.Triangles.Add(i); Mesh.Triangles.Add(i + 2); Mesh.Triangles.Add(i + 3);
        }

        /// <summary>A flat face whose corners have their own colours (blended across it), lit as one.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
        {
            if (Mesh.Vertices.Count + 4 > MaxVertices) return;
            var n = MathX.NormalizeSafe(Vector3.Cross(b - a, c - a));
            int i = Mesh.Vertices.Count;
            Mesh.Vertices.Add(a); Mesh.Vertices.Add(b); Mesh.Vertices.Add(c); Mesh.Vertices.Add(d);
            Mesh.Colors!.Add(Lit(ca, n)); Mesh.Colors.Add(Lit(cb, n)); Mesh.Colors.Add(Lit(cc, n)); Mesh.Colors.Add(Lit(cd, n));
            Mesh.Triangles.Add(i); Mesh.Triangles.Add(i + 1); Mesh.Triangles.Add(i + 2);
            Mesh.Triangles.Add(i); Mesh.Triangles.Add(i + 2); Mesh.Triangles.Add(i + 3);
        }

        /// <summary>A box (no bottom face) turned by <paramref name="yaw"/> degrees.</summary>
        public void Box(Vector3 centre, Vector3 size, float yaw, Color colour)
        {
            var rot = ArenaBuilder.Yaw(yaw);
            Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * size.X, y * size.Y, z * size.Z) * 0.5f, rot);
            Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), colour);      // top
            Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), colour);  // south
            Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), colour);      // north
            Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), colour);      // east
            Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), colour);  // west
        }

        /// <summary>A box standing on <paramref name="foot"/> with rows of windows on its sides.</summary>
        public void Building(Vector3 foot, Vector3 size, Color colour, bool windows)
        {
            Box(foot + new Vector3(0f, size.Y * 0.5f, 0f), size, 0f, colour);
            if (!windows) return;
            var glass = new Color(0.28f, 0.36f, 0.5f);
            var lit = new Color(0.95f, 0.85f, 0.55f);
            const float storey = 3.2f, pitch = 2.6f, w = 1.3f, h = 1.6f, out_ = 0.03f;
            int rows = Math.Min(8, (int)((size.Y - 1f) / storey));
            for (int f = 0; f < 4; f++)
            {
                var (outward, along) = f switch
                {
                    0 => (-Vector3.UnitZ, Vector3.UnitX),
                    1 => (Vector3.UnitZ, -Vector3.UnitX),
                    2 => (Vector3.UnitX, Vector3.UnitZ),
                    _ => (-Vector3.UnitX, -Vector3.UnitZ),
                };
                float half = MathF.Abs(Vector3.Dot(size, outward)) * 0.5f + out_;
                float span = MathF.Abs(Vector3.Dot(size, along));
                int cols = Math.Min(9, (int)(span / pitch));
                for (int r = 0; r < rows; r++)
                    for (int c = 0; c < cols; c++)
                    {
                        var centre = foot + outward * half + along * ((c - (cols - 1) * 0.5f) * pitch) + new Vector3(0f, size.Y - storey * (r + 0.6f), 0f);
                        var u = along * (w * 0.5f);
                        var v = new Vector3(0f, h * 0.5f, 0f);
                        var col = random.Next(7) == 0 ? lit : glass;
                        Quad(centre - u - v, centre - u + v, centre + u + v, centre + u - v, col);
                    }
            }
        }

        /// <summary>A tapered post of <paramref name="sides"/> sides from <paramref name="foot"/>, leaning by
        /// <paramref name="lean"/> (units at the top, along x); returns the top's centre.</summary>
        public Vector3 Prism(Vector3 foot, float r0, float r1, float height, int sides, Color colour, float lean)
        {
            var top = foot + new Vector3(lean, height, 0f);
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
                Quad(foot + d1 * r0, top + d1 * r1, top + d0 * r1, foot + d0 * r0, colour);
                Tri(top, top + d0 * r1, top + d1 * r1, colour);
            }
            return top;
        }

        /// <summary>A cone of <paramref name="sides"/> sides standing on <paramref name="foot"/>.</summary>
        public void Cone(Vector3 foot, float radius, float height, int sides, Color colour)
        {
            var tip = foot + new Vector3(0f, height, 0f);
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                var p0 = foot + new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius;
                var p1 = foot + new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius;
                Tri(p1, tip, p0, colour);
                Tri(foot, p1, p0, Shade(colour, 0.6f));
            }
        }

        /// <summary>A palm frond: a drooping diamond from the crown outwards at angle <paramref name="ang"/>.</summary>
        public void Leaf(Vector3 crown, float ang, float length, float width, float droop, Color colour)
        {
            var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
            var side = new Vector3(dir.Z, 0f, -dir.X) * (width * 0.5f);
            var mid = crown + dir * (length * 0.5f) + new Vector3(0f, 0.25f, 0f);
            var tip = crown + dir * length + new Vector3(0f, droop, 0f);
            // both faces, so it reads from above and below
            Tri(crown, mid - side, tip, colour); Tri(crown, tip, mid + side, colour);
            Tri(crown, tip, mid - side, Shade(colour, 0.8f)); Tri(crown, mid + side, tip, Shade(colour, 0.8f));
        }

        /// <summary>A tuft of grass: three thin blades leaning out from <paramref name="foot"/>.</summary>
        public void Tuft(Vector3 foot, float height, Color colour)
        {
            for (int i = 0; i < 3; i++)
            {
                float ang = i * MathF.Tau / 3f + Range(0f, 1f);
                var dir = new Vector3(MathF.Sin(ang), 0f, MathF.Cos(ang));
                var side = new Vector3(dir.Z, 0f, -dir.X) * 0.09f;
                var tip = foot + dir * (height * 0.45f) + new Vector3(0f, height, 0f);
                Tri(foot - side, tip, foot + side, colour);
                Tri(foot + side, tip, foot - side, Shade(colour, 0.8f));
            }
        }

        /// <summary>Short light streaks lying on the water, scattered <paramref name="near"/> to
        /// <paramref name="far"/> off the floor's edges.</summary>
        public void Ripples(float y, float hw, float hd, float near, float far, int count, Color colour)
        {
            foreach (var (x, z) in Ring(this, hw, hd, near, far, count))
            {
                float len = Range(0.5f, 1.4f), w = Range(0.06f, 0.12f);
                var c = new Vector3(x, y + 0.03f, z);
                Quad(c + new Vector3(-len, 0f, -w), c + new Vector3(-len, 0f, w), c + new Vector3(len, 0f, w), c + new Vector3(len, 0f, -w), colour);
            }
        }

        /// <summary>A small boat afloat at <paramref name="at"/>: a tapered hull, its bench and a cover.</summary>
        public void Boat(Vector3 at, float yaw, float length, Color hull, Color cover)
        {
            var rot = ArenaBuilder.Yaw(yaw);
            Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
            float l = length * 0.5f, w = length * 0.2f, h = 0.45f;
            // the sides and the ends slope in towards the keel; seen from above it is their inner faces
            void Side(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
            {
                Quad(a, b, c, d, hull);
                Quad(d, c, b, a, Shade(hull, 0.8f));
            }
            Side(P(-w, h, -l), P(-w * 0.6f, -0.1f, -l * 0.85f), P(-w * 0.6f, -0.1f, l * 0.7f), P(-w, h, l * 0.8f));
            Side(P(w, h, l * 0.8f), P(w * 0.6f, -0.1f, l * 0.7f), P(w * 0.6f, -0.1f, -l * 0.85f), P(w, h, -l));
            Side(P(-w, h, l * 0.8f), P(-w * 0.6f, -0.1f, l * 0.7f), P(0f, h, l), P(0f, h, l));
            Side(P(0f, h, l), P(w * 0.6f, -0.1f, l * 0.7f), P(w, h, l * 0.8f), P(w, h, l * 0.8f));
            Side(P(w, h, -l), P(w * 0.6f, -0.1f, -l * 0.85f), P(-w * 0.6f, -0.1f, -l * 0.85f), P(-w, h, -l));
            Tri(P(-w, h, l * 0.8f), P(0f, h, l), P(w, h, l * 0.8f), Shade(hull, 1.15f));
            // the inside, a bench and a cover over the bow
            Quad(P(-w * 0.9f, h - 0.15f, -l * 0.95f), P(-w * 0.9f, h - 0.15f, l * 0.75f), P(w * 0.9f, h - 0.15f, l * 0.75f), P(w * 0.9f, h - 0.15f, -l * 0.95f), Shade(hull, 0.7f));
            Box(P(0f, h - 0.05f, -l * 0.3f), new Vector3(w * 1.8f, 0.1f, 0.35f), yaw, Shade(hull, 1.3f));
            Box(P(0f, h, l * 0.45f), new Vector3(w * 1.7f, 0.2f, l * 0.6f), yaw, cover);
        }

        /// <summary>The shadow a prop of <paramref name="height"/> casts on flat ground, along the sun.</summary>
        public void Shadow(Vector3 foot, float height, float radius, Color colour)
        {
            var flat = new Vector3(-toLight.X, 0f, -toLight.Z);
            float len = flat.Length() / MathF.Max(0.2f, toLight.Y) * height;
            flat = MathX.NormalizeSafe(flat);
            var side = new Vector3(flat.Z, 0f, -flat.X) * radius;
            var y = new Vector3(0f, 0.04f, 0f);
            var a = foot + y - flat * (radius * 0.5f);
            var b = foot + y + flat * len;
            Quad(a - side * 0.5f, b - side, b + side, a + side * 0.5f, colour);
        }

        /// <summary>A square of ground round the arena at height <paramref name="y"/> plus
        /// <paramref name="relief"/>, its colour swelling smoothly by up to <paramref name="vary"/>. The
        /// cells wholly under the floor are left out: the camera, always above the floor, never sees
        /// them, and a software rasteriser would still shade them wherever they are drawn first.
        /// <paramref name="stripes"/> adds the long light bands of ripples on water.</summary>
        public void Ground(float y, float hw, float hd, Color colour, float vary, Func<float, float, float> relief, bool stripes = false)
        {
            int n = (int)(2f * GroundHalfSize / GroundCell);
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    float x0 = -GroundHalfSize + i * GroundCell, z0 = -GroundHalfSize + j * GroundCell;
                    float x1 = x0 + GroundCell, z1 = z0 + GroundCell;
                    if (x0 >= -hw && x1 <= hw && z0 >= -hd && z1 <= hd) continue;
                    Color C(float x, float z)
                    {
                        float k = 1f + vary * Swell(x, z);
                        if (stripes) k += 0.05f * MathF.Sin(z * 0.25f + MathF.Sin(x * 0.1f) * 2f);
                        return Shade(colour, k);
                    }
                    Vector3 V(float x, float z) => new(x, y + relief(x, z), z);
                    Quad(V(x0, z0), V(x0, z1), V(x1, z1), V(x1, z0), C(x0, z0), C(x0, z1), C(x1, z1), C(x1, z0));
                }
        }
    }
}
