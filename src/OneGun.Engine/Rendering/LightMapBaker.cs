using System.Numerics;
using System.Runtime.InteropServices;

namespace OneGun.Engine;

/// <summary>
/// Bakes the static light of the box parts under an arena's root: each vertex gets the ambient term
/// dimmed by ambient occlusion (rays to the nearby parts) plus the directional light, dimmed by the
/// soft shadow of every other part (a few rays towards the light). Parts are their renderers' boxes
/// (the colliders' boxes in an arena), so what stands on the floor darkens it and each other.
/// </summary>
public static class LightMapBaker
{
    /// <summary>Target edge of a light map cell, world units.</summary>
    public const float CellSize = 0.22f;

    /// <summary>Most cells along one edge of a face (keeps a part's mesh within 16-bit indices).</summary>
    public const int MaxCells = 120;

    /// <summary>How far occlusion rays look for neighbours, world units.</summary>
    public const float OcclusionRange = 1.6f;

    /// <summary>How much a fully enclosed vertex loses of the ambient light, 0 to 1.</summary>
    public const float OcclusionStrength = 0.75f;

    /// <summary>Spread of the shadow rays around the light's direction (softens the shadow's edge).</summary>
    public const float ShadowSoftness = 0.1f;

    private static readonly Vector3[] Hemisphere = MakeHemisphere(14);
    private static readonly Vector2[] ShadowJitter = [new(0, 0), new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    private readonly struct Occluder(Matrix4x4 toLocal, Vector3 half, Renderer owner, Vector3 min, Vector3 max)
    {
        public readonly Matrix4x4 ToLocal = toLocal;
        public readonly Vector3 Half = half;
        public readonly Renderer Owner = owner;
        /// <summary>The part's bounds in the world, which every ray that hits it passes through.</summary>
        public readonly Vector3 Min = min, Max = max;
    }

    /// <summary>The shadow rays' directions and length, the same for every vertex.</summary>
    private readonly struct Sun(Vector3 toLight, Vector3 tu, Vector3 tv)
    {
        public const float Range = 60f;
        public readonly Vector3 ToLight = toLight;
        public readonly Vector3[] Rays = MakeRays(toLight, tu, tv);

        private static Vector3[] MakeRays(Vector3 toLight, Vector3 tu, Vector3 tv)
        {
            var rays = new Vector3[ShadowJitter.Length];
            for (int i = 0; i < rays.Length; i++)
                rays[i] = Vector3.Normalize(toLight + (tu * ShadowJitter[i].X + tv * ShadowJitter[i].Y) * ShadowSoftness);
            return rays;
        }
    }

    /// <summary>Vertices along one edge of a tile: the parts that can touch a tile's vertices are found once for the tile.</summary>
    private const int TileVertices = 16;

    /// <summary>Slack on the bounds when choosing a tile's parts, world units (far more than rounding can move a hit).</summary>
    private const float BoundsSlack = 0.01f;

    /// <summary>Bakes every active box renderer under <paramref name="root"/> in the light of <paramref name="lighting"/>.</summary>
    public static LightMap Bake(GameObject root, Lighting lighting)
    {
        var parts = new List<(Renderer R, Matrix4x4 Model)>();
        Gather(root, parts);
        var occluders = new Occluder[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (r, model) = parts[i];
            Matrix4x4.Invert(model, out var inv);
            var (min, max) = Bounds(model);
            occluders[i] = new Occluder(inv, new Vector3(0.5f), r, min, max);
        }

        var toLight = -MathX.NormalizeSafe(lighting.Direction);
        if (toLight == Vector3.Zero) toLight = Vector3.UnitY;
        var (tu, tv) = Basis(toLight);
        var sun = new Sun(toLight, tu, tv);
        var map = new LightMap();
        foreach (var (r, model) in parts)
            map.Add(r, BakePart(r, model, occluders, sun, lighting));
        return map;
    }

    /// <summary>The world bounds of the unit box under <paramref name="model"/>.</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Matrix4x4 model)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
            var w = Vector3.Transform(corner, model);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    private static void Gather(GameObject go, List<(Renderer, Matrix4x4)> parts)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var r = go.GetComponent<Renderer>();
        if (r is { Shape: Shape.Box, IsDestroyed: false })
            parts.Add((r, Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Center) * go.Transform.LocalToWorld));
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).GameObject, parts);
    }

    /// <summary>
    /// The parts a tile of vertices can see: those whose bounds meet the tile's bounds (buried in),
    /// the bounds grown by the occlusion range (occlusion rays) and the bounds swept along every
    /// shadow ray (shadows). Every other part misses every ray of the tile, so leaving it out changes
    /// nothing in the light.
    /// </summary>
    private sealed class TileParts
    {
        public readonly List<Occluder> Inside = new(), Near = new(), Shadow = new();

        public void Choose(Occluder[] all, Renderer self, Vector3 min, Vector3 max, in Sun sun, bool lit)
        {
            Inside.Clear(); Near.Clear(); Shadow.Clear();
            var slack = new Vector3(BoundsSlack);
            var near = new Vector3(OcclusionRange + BoundsSlack);
            Vector3 sweptMin = min, sweptMax = max;
            foreach (var d in sun.Rays)
            {
                sweptMin = Vector3.Min(sweptMin, min + d * Sun.Range);
                sweptMax = Vector3.Max(sweptMax, max + d * Sun.Range);
            }
            foreach (ref readonly var o in all.AsSpan())
            {
                if (o.Owner != self && Meets(o, min - slack, max + slack)) Inside.Add(o);
                if (Meets(o, min - near, max + near)) Near.Add(o);
                if (lit && Meets(o, sweptMin - slack, sweptMax + slack)) Shadow.Add(o);
            }
        }

        private static bool Meets(in Occluder o, Vector3 min, Vector3 max) =>
            o.Min.X <= max.X && o.Max.X >= min.X && o.Min.Y <= max.Y && o.Max.Y >= min.Y && o.Min.Z <= max.Z && o.Max.Z >= min.Z;
    }

    private static Mesh BakePart(Renderer self, Matrix4x4 model, Occluder[] occluders, in Sun sunRays, Lighting lighting)
    {
        var mesh = new Mesh { Colors = new List<Color>() };
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // The six faces of the unit box: normal, and the two edges that span the face.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        var sun = lighting.LightColor;
        var amb = lighting.Ambient;
        var tile = new TileParts();
        foreach (var (n, u, v) in faces)
        {
            var worldN = MathX.NormalizeSafe(Vector3.TransformNormal(n, normalMatrix));
            float du = Vector3.TransformNormal(u, model).Length(), dv = Vector3.TransformNormal(v, model).Length();
            int cu = Math.Clamp((int)MathF.Ceiling(du / CellSize), 1, MaxCells);
            int cv = Math.Clamp((int)MathF.Ceiling(dv / CellSize), 1, MaxCells);
            // A face that looks straight down (the floor's underside) is never seen: one cell will do.
            if (worldN.Y < -0.9f) cu = cv = 1;
            int start = mesh.Vertices.Count, nu = cu + 1, nv = cv + 1;
            float diffuse = MathF.Max(0f, Vector3.Dot(worldN, sunRays.ToLight));
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                    mesh.Vertices.Add(n * 0.5f + u * (i / (float)cu - 0.5f) + v * (j / (float)cv - 0.5f));
            var buried = Buried;
            buried.Clear();
            for (int k = 0; k < nu * nv; k++) { buried.Add(false); mesh.Colors!.Add(default); }
            for (int tj = 0; tj < nv; tj += TileVertices)
            {
                for (int ti = 0; ti < nu; ti += TileVertices)
                {
                    int ej = Math.Min(nv, tj + TileVertices), ei = Math.Min(nu, ti + TileVertices);
                    var min = new Vector3(float.PositiveInfinity);
                    var max = new Vector3(float.NegativeInfinity);
                    for (int j = tj; j < ej; j++)
                        for (int i = ti; i < ei; i++)
                        {
                            var origin = Vector3.Transform(mesh.Vertices[start + j * nu + i], model) + worldN * 0.02f;
                            min = Vector3.Min(min, origin);
                            max = Vector3.Max(max, origin);
                        }
                    tile.Choose(occluders, self, min, max, sunRays, diffuse > 0f);
                    var inside = CollectionsMarshal.AsSpan(tile.Inside);
                    var near = CollectionsMarshal.AsSpan(tile.Near);
                    var shadowing = CollectionsMarshal.AsSpan(tile.Shadow);
                    for (int j = tj; j < ej; j++)
                    {
                        for (int i = ti; i < ei; i++)
                        {
                            int k = j * nu + i;
                            var world = Vector3.Transform(mesh.Vertices[start + k], model);
                            var origin = world + worldN * 0.02f;
                            buried[k] = Inside(origin, inside);
                            float ao = Occlusion(origin, worldN, near);
                            float shadow = diffuse > 0f ? Lit(origin, sunRays.Rays, shadowing) : 0f;
                            float kk = diffuse * shadow;
                            float a = 1f - OcclusionStrength * ao;
                            mesh.Colors![start + k] = new Color(
                                (amb.R * a + sun.R * kk) * 0.5f,
                                (amb.G * a + sun.G * kk) * 0.5f,
                                (amb.B * a + sun.B * kk) * 0.5f);
                        }
                    }
                }
            }
            FillBuried(mesh.Colors!, start, nu, nv);
            if (self.Pattern != 0 && worldN.Y > 0.9f) MarkPattern(mesh.Colors!, start, nu * nv, self.Pattern);
            for (int j = 0; j < cv; j++)
            {
                for (int i = 0; i < cu; i++)
                {
                    int a = start + j * (cu + 1) + i, b = a + 1, c = a + cu + 1, d = c + 1;
                    // counter-clockwise seen from outside, as the primitive meshes
                    mesh.Triangles.Add(a); mesh.Triangles.Add(b); mesh.Triangles.Add(d);
                    mesh.Triangles.Add(a); mesh.Triangles.Add(d); mesh.Triangles.Add(c);
                }
            }
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The alpha that carries a pattern code in a baked vertex colour (the light itself is opaque).</summary>
    public static float PatternAlpha(byte pattern) => 1f - pattern / 255f;

    private static void MarkPattern(List<Color> colours, int start, int count, byte pattern)
    {
        float a = PatternAlpha(pattern);
        for (int k = start; k < start + count; k++) colours[k] = colours[k] with { A = a };
    }

    [ThreadStatic] private static List<bool>? buriedList;
    private static List<bool> Buried => buriedList ??= new List<bool>();

    /// <summary>Whether <paramref name="p"/> lies inside another part (the floor under an obstacle).</summary>
    private static bool Inside(Vector3 p, ReadOnlySpan<Occluder> others)
    {
        foreach (ref readonly var o in others)
        {
            var l = Vector3.Transform(p, o.ToLocal);
            if (MathF.Abs(l.X) < 0.5f && MathF.Abs(l.Y) < 0.5f && MathF.Abs(l.Z) < 0.5f) return true;
        }
        return false;
    }

    /// <summary>
    /// A vertex buried under another part is never seen, but its darkness would bleed into the cells
    /// around it and draw the part's outline as a staircase; it takes the light of its open
    /// neighbours instead (spreading inwards a few cells), so the edge is the part's own.
    /// </summary>
    private static void FillBuried(List<Color> colours, int start, int nu, int nv)
    {
        var open = Buried;
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            var next = new List<int>();
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int k = j * nu + i;
                    if (!open[k]) continue;
                    float r = 0, g = 0, b = 0; int n = 0;
                    for (int dj = -1; dj <= 1; dj++)
                        for (int di = -1; di <= 1; di++)
                        {
                            int ii = i + di, jj = j + dj;
                            if (ii < 0 || jj < 0 || ii >= nu || jj >= nv || open[jj * nu + ii]) continue;
                            var c = colours[start + jj * nu + ii];
                            r += c.R; g += c.G; b += c.B; n++;
                        }
                    if (n == 0) { any = true; continue; }
                    colours[start + k] = new Color(r / n, g / n, b / n);
                    next.Add(k);
                }
            foreach (int k in next) open[k] = false;
            if (!any) break;
        }
    }

    /// <summary>Fraction of the light that reaches <paramref name="p"/>: soft shadow from a few rays.</summary>
    private static float Lit(Vector3 p, Vector3[] rays, ReadOnlySpan<Occluder> occluders)
    {
        int lit = 0;
        foreach (var d in rays)
            if (!Blocked(p, d, Sun.Range, occluders)) lit++;
        return lit / (float)rays.Length;
    }

    /// <summary>How enclosed <paramref name="p"/> is, 0 open to 1 closed in: nearby hits over the hemisphere, the closer the more.</summary>
    private static float Occlusion(Vector3 p, Vector3 n, ReadOnlySpan<Occluder> occluders)
    {
        var (a, b) = Basis(n);
        float sum = 0f, weight = 0f;
        foreach (var h in Hemisphere)
        {
            var d = a * h.X + b * h.Z + n * h.Y;
            float w = h.Y;
            weight += w;
            float t = Nearest(p, d, OcclusionRange, occluders);
            if (t < OcclusionRange) sum += w * (1f - t / OcclusionRange);
        }
        return weight > 0f ? sum / weight : 0f;
    }

    private static bool Blocked(Vector3 p, Vector3 d, float range, ReadOnlySpan<Occluder> occluders)
    {
        foreach (ref readonly var o in occluders)
            if (Hit(o, p, d, range) < range) return true;
        return false;
    }

    private static float Nearest(Vector3 p, Vector3 d, float range, ReadOnlySpan<Occluder> occluders)
    {
        float best = range;
        foreach (ref readonly var o in occluders)
        {
            float t = Hit(o, p, d, best);
            if (t < best) best = t;
        }
        return best;
    }

    /// <summary>Distance along the ray to the box, or <paramref name="range"/> when it misses within it.
    /// A ray that starts inside a box hits it at once.</summary>
    private static float Hit(in Occluder o, Vector3 p, Vector3 d, float range)
    {
        var lp = Vector3.Transform(p, o.ToLocal);
        var ld = Vector3.TransformNormal(d, o.ToLocal);
        float tMin = 0f, tMax = range;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = axis == 0 ? lp.X : axis == 1 ? lp.Y : lp.Z;
            float da = axis == 0 ? ld.X : axis == 1 ? ld.Y : ld.Z;
            float h = 0.5f;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (pa < -h || pa > h) return range;
                continue;
            }
            float t1 = (-h - pa) / da, t2 = (h - pa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return range;
        }
        return tMin;
    }

    private static (Vector3, Vector3) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var a = Vector3.Normalize(Vector3.Cross(helper, n));
        return (a, Vector3.Cross(n, a));
    }

    /// <summary>Directions over the upper hemisphere (y up), spread evenly by a golden-angle spiral.</summary>
    private static Vector3[] MakeHemisphere(int count)
    {
        var dirs = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float y = 1f - (i + 0.5f) / count * 0.92f;
            float r = MathF.Sqrt(1f - y * y);
            float phi = i * 2.39996323f;
            dirs[i] = new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
        }
        return dirs;
    }
}

