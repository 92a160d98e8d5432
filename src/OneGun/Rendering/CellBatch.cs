using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace OneGun.Rendering;

/// <summary>
/// Geometry that stands still (the arena and its scenery) merged and cut into square cells of the
/// ground: each triangle goes to the cell under its centre, each cell is a GPU mesh of its own with
/// its bounds. A frame draws only the cells the camera sees, nearest first: a software rasteriser
/// transforms every vertex it is given, and most of the scenery lies outside the view.
/// </summary>
/// <remarks>
/// Drawing the cells in another order than the parts came must not change the picture. Order matters
/// only where two faces meet at nearly the same depth over an area (a prop's shadow lying over
/// another's, a flat shadow crossing a gentle dune): there the one drawn last wins. So each triangle,
/// in the order they came, goes to the lowest of a few layers that puts it after every earlier triangle
/// it meets: the same layer when that one is in its own cell (a cell keeps its triangles' order), else
/// the next. The layers are drawn one after the other; what would need more is drawn last, in the order
/// it came, with the patterned program (which draws a plain part as the plain one does). Faces that
/// meet at a steep angle share a line, not an area, and are not counted: a pixel or two on such a line
/// may go the other way. Built when the parts change, not every frame.
/// </remarks>
internal sealed unsafe class CellBatch : IDisposable
{
    /// <summary>The side of a cell, world units.</summary>
    public const float CellSize = 12f;

    /// <summary>How near two faces must be to count as one plane (surfaces further apart are told apart by depth), units.</summary>
    public const float SamePlane = 0.02f;

    /// <summary>The side of the squares the overlap search sorts triangles into, units.</summary>
    private const float SearchCell = 2f;

    internal sealed class Cell
    {
        public int X, Z;
        public bool Pattern;
        public int Layer;
        public bool Aside => Layer == Layers;
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<RColor> Colors = new();
        public readonly List<ushort> Indices = new();
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public RMesh Mesh;
        public bool Uploaded;
    }

    // what was added since Clear: every vertex placed in the world, and every triangle
    private readonly List<Vector3> pos = new(), nor = new();
    private readonly List<RColor> col = new();
    private readonly List<(int A, int B, int C, bool Pattern)> triangles = new();

    private readonly List<Cell> cells = new();
    private int[] order = [];
    private float[] distance = [];
    private Vector3[] scratchPos = new Vector3[64], scratchNor = new Vector3[64];
    private RColor[] scratchCol = new RColor[64];

    internal IReadOnlyList<Cell> Cells => cells;

    public int VertexCount { get; private set; }
    /// <summary>Triangles set aside at the last build.</summary>
    public int AsideCount { get; private set; }
    public int IndexCount { get; private set; }
    public bool IsEmpty => IndexCount == 0;

    public void Clear()
    {
        pos.Clear(); nor.Clear(); col.Clear(); triangles.Clear();
    }

    /// <summary>Adds <paramref name="source"/> placed by <paramref name="model"/> in <paramref name="color"/> times its
    /// vertex colours; <paramref name="pattern"/>: it carries a floor pattern's code.</summary>
    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(in BatchSource source, in Matrix4x4 model, RColor color, bool pattern)
    {
        int nv = source.Positions.Length, ni = source.IndexCount;
        if (nv == 0 || ni < 3) return;
        if (scratchPos.Length < nv)
        {
            int n = Math.Max(nv, scratchPos.Length * 2);
            scratchPos = new Vector3[n]; scratchNor = new Vector3[n]; scratchCol = new RColor[n];
        }
        MeshBatch.Place(source, model, color, vertexColors: true, scratchPos.AsSpan(0, nv), scratchNor.AsSpan(0, nv), scratchCol.AsSpan(0, nv));
        int v0 = pos.Count;
        for (int i = 0; i < nv; i++)
        {
            pos.Add(scratchPos[i]);
            nor.Add(scratchNor[i]);
            col.Add(scratchCol[i]);
        }
        bool indexed = source.Indices.Length > 0;
        for (int t = 0; t + 2 < ni; t += 3)
        {
            int a = indexed ? source.Indices[t] : t, b = indexed ? source.Indices[t + 1] : t + 1, c = indexed ? source.Indices[t + 2] : t + 2;
            if (a < nv && b < nv && c < nv) triangles.Add((v0 + a, v0 + b, v0 + c, pattern));
        }
    }

    /// <summary>Shares what was added out among the cells and sends them to the GPU.</summary>
    public void Build()
    {
        foreach (var c in cells)
            if (c.Uploaded) Raylib.UnloadMesh(c.Mesh);
        Share();
        foreach (var cell in cells) Upload(cell);
    }

    /// <summary>Shares what was added out among the cells (no GPU work).</summary>
    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Share()
    {
        cells.Clear();
        VertexCount = IndexCount = 0;

        int n = triangles.Count;
        var square = new (int X, int Z)[n];
        for (int t = 0; t < n; t++)
        {
            var (a, b, c, _) = triangles[t];
            var centre = (pos[a] + pos[b] + pos[c]) / 3f;
            square[t] = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        }
        var layer = LayerEach(square);
        lows = highs = [];
        AsideCount = layer.Count(l => l == Layers);

        // one cell per square, kind and layer, in the order they first come; the last layer in the order the triangles came
        var open = new Dictionary<(int, int, bool, int), Cell>();
        // where each vertex went last: a vertex shared by triangles of one cell is copied there once
        var lastCell = new Cell?[pos.Count];
        var lastAt = new ushort[pos.Count];
        for (int t = 0; t < n; t++)
        {
            var (a, b, c, pattern) = triangles[t];
            bool aside = layer[t] == Layers;
            var key = aside ? (0, 0, true, Layers) : (square[t].X, square[t].Z, pattern, layer[t]);
            if (!open.TryGetValue(key, out var cell) || cell.Positions.Count + 3 > MeshBatch.ChunkVertices)
            {
                open[key] = cell = new Cell { X = key.Item1, Z = key.Item2, Pattern = key.Item3, Layer = key.Item4 };
                cells.Add(cell);
            }
            cell.Indices.Add(Corner(lastCell, lastAt, cell, a));
            cell.Indices.Add(Corner(lastCell, lastAt, cell, b));
            cell.Indices.Add(Corner(lastCell, lastAt, cell, c));
            IndexCount += 3;
        }
        order = new int[cells.Count];
        distance = new float[cells.Count];
    }

    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ushort Corner(Cell?[] lastCell, ushort[] lastAt, Cell cell, int v)
    {
        if (ReferenceEquals(lastCell[v], cell)) return lastAt[v];
        var at = (ushort)cell.Positions.Count;
        cell.Positions.Add(pos[v]);
        cell.Normals.Add(nor[v]);
        cell.Colors.Add(col[v]);
        cell.Min = Vector3.Min(cell.Min, pos[v]);
        cell.Max = Vector3.Max(cell.Max, pos[v]);
        lastCell[v] = cell;
        lastAt[v] = at;
        VertexCount++;
        return at;
    }

    /// <summary>Layers drawn one after the other, each cell by cell in any order; past them, the triangles drawn in the order they came.</summary>
    public const int Layers = 3;

    /// <summary>
    /// Each triangle's layer, in the order they came: the lowest that comes after every earlier triangle it
    /// meets (the same layer when that one is in its own square, the next when in another), or
    /// <see cref="Layers"/> (drawn last, in order) when that would be past the last or it meets one drawn so.
    /// </summary>
    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] LayerEach(ReadOnlySpan<(int X, int Z)> square)
    {
        int n = triangles.Count;
        var layer = new int[n];
        // the last triangle that looked at each one, so that one in several squares is looked at once
        var seen = new int[n];
        Array.Fill(seen, -1);
        lows = new Vector3[n];
        highs = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            var (a, b, c, _) = triangles[t];
            var e = new Vector3(SamePlane);
            lows[t] = Vector3.Min(pos[a], Vector3.Min(pos[b], pos[c])) - e;
            highs[t] = Vector3.Max(pos[a], Vector3.Max(pos[b], pos[c])) + e;
        }
        // a triangle inside its own square meets one of another cell only if that one reaches out of its
        // square or is of the other kind (plain or patterned, cells of their own over the same square): it
        // looks only among those, and among those already in a later layer
        var (gx, gz, gw, gh, side) = SearchGrid();
        var near = new List<int>?[gw * gh];
        List<int>?[] reachingPlain = new List<int>?[gw * gh], reachingPattern = new List<int>?[gw * gh];
        for (int t = 0; t < n; t++)
        {
            var (min, max) = (lows[t], highs[t]);
            int x0 = Math.Clamp((int)((min.X - gx) / side), 0, gw - 1), x1 = Math.Clamp((int)((max.X - gx) / side), 0, gw - 1);
            int z0 = Math.Clamp((int)((min.Z - gz) / side), 0, gh - 1), z1 = Math.Clamp((int)((max.Z - gz) / side), 0, gh - 1);
            var (_, _, _, pattern) = triangles[t];
            var sq = square[t];
            bool inside = min.X >= sq.X * CellSize && max.X < (sq.X + 1) * CellSize && min.Z >= sq.Z * CellSize && max.Z < (sq.Z + 1) * CellSize;
            var among = !inside ? near : pattern ? reachingPattern : reachingPlain;
            int at = 0;
            for (int x = x0; x <= x1 && at < Layers; x++)
                for (int z = z0; z <= z1 && at < Layers; z++)
                {
                    if (among[z * gw + x] is not { } list) continue;
                    foreach (int u in list)
                    {
                        // a later layer, or the same cell's own order, already puts it after u
                        bool sameCell = square[u] == sq && triangles[u].Pattern == pattern;
                        int need = layer[u] == Layers ? Layers : layer[u] + (sameCell ? 0 : 1);
                        if (need <= at || seen[u] == t) continue;
                        seen[u] = t;
                        if (Meet(t, u)) at = Math.Min(Layers, need);
                        if (at == Layers) break;
                    }
                }
            layer[t] = at;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    (near[z * gw + x] ??= new List<int>()).Add(t);
                    bool reaches = !inside || at > 0;
                    if (reaches || !pattern) (reachingPattern[z * gw + x] ??= new List<int>()).Add(t);
                    if (reaches || pattern) (reachingPlain[z * gw + x] ??= new List<int>()).Add(t);
                }
        }
        return layer;
    }

    /// <summary>The squares of the overlap search over everything added: the corner (x, z), how many each way and their side.</summary>
    private (float X, float Z, int W, int H, float Side) SearchGrid()
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int t = 0; t < lows.Length; t++)
        {
            lo = Vector3.Min(lo, lows[t]);
            hi = Vector3.Max(hi, highs[t]);
        }
        if (lows.Length == 0) return (0f, 0f, 1, 1, SearchCell);
        // a far-flung part makes the squares larger, never the grid too large
        float side = MathF.Max(SearchCell, MathF.Max(hi.X - lo.X, hi.Z - lo.Z) / 1024f);
        return (lo.X, lo.Z, (int)((hi.X - lo.X) / side) + 1, (int)((hi.Z - lo.Z) / side) + 1, side);
    }

    /// <summary>Each triangle's bounds grown by <see cref="SamePlane"/>, while the layers are worked out.</summary>
    private Vector3[] lows = [], highs = [];

    /// <summary>Whether two triangles may meet: their bounds overlap and each reaches the other's plane (within
    /// <see cref="SamePlane"/>: one lying on the other, or crossing it), so that some pixel may get the same depth
    /// from both. Sharing a corner they are neighbours in one surface, which a rasteriser never draws twice on a pixel.</summary>
    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Meet(int t, int u)
    {
        var (tMin, tMax) = (lows[t], highs[t]);
        var (uMin, uMax) = (lows[u], highs[u]);
        if (tMax.X < uMin.X || uMax.X < tMin.X || tMax.Y < uMin.Y || uMax.Y < tMin.Y || tMax.Z < uMin.Z || uMax.Z < tMin.Z) return false;
        var (ta, tb, tc, _) = triangles[t];
        var (ua, ub, uc, _) = triangles[u];
        foreach (int i in (ReadOnlySpan<int>)[ta, tb, tc])
            foreach (int j in (ReadOnlySpan<int>)[ua, ub, uc])
                if (pos[i] == pos[j]) return false;
        // faces that meet at an angle share a line, not an area: only near-parallel ones can tie over many pixels
        var nt = Vector3.Cross(pos[tb] - pos[ta], pos[tc] - pos[ta]);
        var nu = Vector3.Cross(pos[ub] - pos[ua], pos[uc] - pos[ua]);
        float lt = nt.Length(), lu = nu.Length();
        if (lt < 1e-12f || lu < 1e-12f || MathF.Abs(Vector3.Dot(nt, nu)) < MeetingCosine * lt * lu) return false;
        if (!Reaches(ta, tb, tc, ua, ub, uc) || !Reaches(ua, ub, uc, ta, tb, tc)) return false;
        // no direction parts them by more than the margin: the faces' normals, each edge crossed with each, and each
        // face's normal crossed with each edge (which part two faces lying in one plane)
        Span<Vector3> te = [pos[tb] - pos[ta], pos[tc] - pos[tb], pos[ta] - pos[tc]];
        Span<Vector3> ue = [pos[ub] - pos[ua], pos[uc] - pos[ub], pos[ua] - pos[uc]];
        if (Parts(nt, t, u) || Parts(nu, t, u)) return false;
        for (int i = 0; i < 3; i++)
        {
            if (Parts(Vector3.Cross(nt, te[i]), t, u) || Parts(Vector3.Cross(nu, ue[i]), t, u)) return false;
            for (int j = 0; j < 3; j++)
                if (Parts(Vector3.Cross(te[i], ue[j]), t, u)) return false;
        }
        return true;
    }

    /// <summary>Whether the two triangles lie more than the margin apart along <paramref name="axis"/>.</summary>
    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Parts(Vector3 axis, int t, int u)
    {
        float len = axis.Length();
        if (len < 1e-9f) return false;
        axis /= len;
        var (ta, tb, tc, _) = triangles[t];
        var (ua, ub, uc, _) = triangles[u];
        float t0 = Vector3.Dot(axis, pos[ta]), t1 = Vector3.Dot(axis, pos[tb]), t2 = Vector3.Dot(axis, pos[tc]);
        float u0 = Vector3.Dot(axis, pos[ua]), u1 = Vector3.Dot(axis, pos[ub]), u2 = Vector3.Dot(axis, pos[uc]);
        float tMin = MathF.Min(t0, MathF.Min(t1, t2)), tMax = MathF.Max(t0, MathF.Max(t1, t2));
        float uMin = MathF.Min(u0, MathF.Min(u1, u2)), uMax = MathF.Max(u0, MathF.Max(u1, u2));
        return tMax + SamePlane < uMin || uMax + SamePlane < tMin;
    }

    /// <summary>The cosine of the largest angle between two faces that can tie over an area when they cross.</summary>
    public const float MeetingCosine = 0.9f;

    /// <summary>Whether triangle (d, e, f) comes within <see cref="SamePlane"/> of the plane of triangle (a, b, c) or crosses it.</summary>
    // run once per arena, over every triangle: compiled optimised at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Reaches(int a, int b, int c, int d, int e, int f)
    {
        var normal = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        float len = normal.Length();
        if (len < 1e-9f) return false;
        normal /= len;
        float at = Vector3.Dot(normal, pos[a]);
        float hd = Vector3.Dot(normal, pos[d]) - at, he = Vector3.Dot(normal, pos[e]) - at, hf = Vector3.Dot(normal, pos[f]) - at;
        return MathF.Min(hd, MathF.Min(he, hf)) <= SamePlane && MathF.Max(hd, MathF.Max(he, hf)) >= -SamePlane;
    }

    private static void Upload(Cell cell)
    {
        int nv = cell.Positions.Count, ni = cell.Indices.Count;
        var mesh = new RMesh(nv, ni / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        CollectionsMarshal.AsSpan(cell.Positions).CopyTo(new Span<Vector3>(mesh.Vertices, nv));
        CollectionsMarshal.AsSpan(cell.Normals).CopyTo(new Span<Vector3>(mesh.Normals, nv));
        CollectionsMarshal.AsSpan(cell.Colors).CopyTo(new Span<RColor>(mesh.Colors, nv));
        CollectionsMarshal.AsSpan(cell.Indices).CopyTo(new Span<ushort>(mesh.Indices, ni));
        Raylib.UploadMesh(ref mesh, false);
        cell.Mesh = mesh;
        cell.Uploaded = true;
    }

    /// <summary>
    /// The cells of one layer and kind (plain or patterned; the last layer holds both) that <paramref name="frustum"/>
    /// sees (all of them when it is null): nearest to <paramref name="eye"/> first, the last layer's in their order;
    /// valid until the next call.
    /// </summary>
    internal ReadOnlySpan<int> Visible(in Frustum? frustum, Vector3 eye, int layer, bool pattern)
    {
        int n = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Layer != layer || (layer < Layers && cell.Pattern != pattern)) continue;
            if (frustum is { } f && !f.Sees(cell.Min, cell.Max)) continue;
            float d = layer == Layers ? i : Vector3.DistanceSquared(Vector3.Clamp(eye, cell.Min, cell.Max), eye);
            int k = n++;
            while (k > 0 && distance[k - 1] > d)
            {
                order[k] = order[k - 1];
                distance[k] = distance[k - 1];
                k--;
            }
            order[k] = i;
            distance[k] = d;
        }
        return order.AsSpan(0, n);
    }

    /// <summary>Draws the cells of one layer and kind that <paramref name="frustum"/> sees; the number of draw calls.</summary>
    public int Draw(Material material, in Frustum? frustum, Vector3 eye, int layer, bool pattern)
    {
        int calls = 0;
        foreach (int i in Visible(frustum, eye, layer, pattern))
        {
            Raylib.DrawMesh(cells[i].Mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        foreach (var c in cells)
            if (c.Uploaded) Raylib.UnloadMesh(c.Mesh);
        cells.Clear();
    }
}
