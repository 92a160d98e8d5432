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
public sealed partial class ArenaSurroundings : Behaviour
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
}
