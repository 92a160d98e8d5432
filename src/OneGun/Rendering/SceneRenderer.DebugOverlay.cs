/*
 * Draws diagnostic geometry over the finished 3D pass, while the camera matrices and depth test
 * set by Draw are still in force. DrawDebugOverlay reads the render queue that Draw has just
 * collected, so it must run after that and before EndMode3D. Meshes are drawn at once, but lines
 * and spheres gather in raylib's batch until a flush, which fixes the order of state changes.
 * Colliders and navigation segments pass through two lists reused between frames, and the Wire
 * helpers transform collider points to world space on the CPU.
 */
using System.Numerics;
using Raylib_cs;
using OneGun.Engine;
using EColor = OneGun.Engine.Color;
using RColor = Raylib_cs.Color;

namespace OneGun.Rendering;

/// <summary>
/// The debug overlay, drawn in world space with the scene's camera after the lit pass (F1 in the
/// window): every renderer's wireframe, the world axes (x red, y green, z blue), the physics colliders
/// and the navigation surface and paths.
/// </summary>
public sealed partial class SceneRenderer
{
    private readonly List<DebugShape> debugShapes = new(256);
    private readonly List<(Vector3 a, Vector3 b)> navSegments = new(1024);

    private void DrawDebugOverlay(Scene scene)
    {
        // Flushes anything already batched, so that it is not drawn with the wire and culling
        // state set next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableWireMode();
        var wire = new EColor(0.05f, 0.05f, 0.05f);
        // The override colour makes DrawItem use the unlit mode, and a baked box is drawn as the
        // plain box primitive. No frustum test is made here.
        foreach (ref readonly var item in queue.Baked) DrawItem(item, wire);
        foreach (ref readonly var item in queue.Lit) DrawItem(item, wire);
        foreach (ref readonly var item in queue.Unlit) DrawItem(item, wire);
        foreach (ref readonly var item in queue.Transparent) DrawItem(item, wire);
        // Must come before the path spheres are flushed, or their triangles would be outlines too.
        Rlgl.DisableWireMode();

        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitX * 2f, RColor.Red);
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitY * 2f, RColor.Green);
        Raylib.DrawLine3D(Vector3.Zero, Vector3.UnitZ * 2f, RColor.Blue);

        DrawColliders(scene);
        DrawNavigation(scene);
        // Flushes the lines and spheres while culling is still off and the scene's matrices are
        // still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Colliders as wireframes: solid static ones green, bodies blue, triggers yellow.</summary>
    private void DrawColliders(Scene scene)
    {
        debugShapes.Clear();
        scene.Physics.GetDebugShapes(debugShapes);
        foreach (var d in debugShapes)
        {
            // The trigger test comes first, so a trigger with a body is yellow, not blue.
            var c = d.IsTrigger ? new RColor(255, 210, 0, 255) : d.HasBody ? new RColor(40, 120, 255, 255) : new RColor(20, 190, 60, 255);
            switch (d.Kind)
            {
                case DebugShapeKind.Box: WireBox(d.World, d.Size * 0.5f, c); break;
                case DebugShapeKind.Sphere: WireSphere(d.World, d.Radius, c); break;
                default: WireCapsule(d.World, d.Radius, d.Height, c); break;
            }
        }
    }

    /// <summary>The walkable surface's outline (cyan, just above the floor) and each agent's path (magenta).</summary>
    private void DrawNavigation(Scene scene)
    {
        // Raises the outline 0.03 and the paths 0.06, so neither fights the floor or the other for
        // depth.
        var lift = new Vector3(0f, 0.03f, 0f);
        navSegments.Clear();
        scene.Navigation.GetDebugSurface(navSegments);
        var surface = new RColor(0, 200, 220, 255);
        foreach (var (a, b) in navSegments) Raylib.DrawLine3D(a + lift, b + lift, surface);
        navSegments.Clear();
        scene.Navigation.GetDebugPaths(navSegments);
        var path = new RColor(230, 0, 200, 255);
        foreach (var (a, b) in navSegments)
        {
            Raylib.DrawLine3D(a + lift * 2f, b + lift * 2f, path);
            // Marks only each segment's end, so a path's first point gets no sphere.
            Raylib.DrawSphere(b + lift * 2f, 0.08f, path);
        }
    }

    private static void WireBox(Matrix4x4 world, Vector3 h, RColor c)
    {
        // Bits 0, 1 and 2 of a corner's index choose the sign of x, y and z: corner 5 (binary 101)
        // is (+x, -y, +z).
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), world);
        // Joins corners that differ in one bit, starting only where that bit is clear, so each of
        // the 12 edges is drawn once; corner 5 gives just 5 to 7.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], c);
    }

    /// <summary>
    /// Expects u and v to be perpendicular unit vectors. Points are placed before the transform, so
    /// a non-uniform scale in world yields an ellipse.
    /// </summary>
    private static void WireCircle(Matrix4x4 world, Vector3 centre, Vector3 u, Vector3 v, float r, RColor c)
    {
        const int n = 20;
        var prev = Vector3.Transform(centre + u * r, world);
        for (int i = 1; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            var next = Vector3.Transform(centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r, world);
            Raylib.DrawLine3D(prev, next, c);
            prev = next;
        }
    }

    private static void WireSphere(Matrix4x4 world, float r, RColor c)
    {
        WireCircle(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, r, c);
        WireCircle(world, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, r, c);
        WireCircle(world, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, r, c);
    }

    private static void WireCapsule(Matrix4x4 world, float r, float height, RColor c)
    {
        // The height includes both caps: height 2 and radius 0.5 put the cap centres at ±0.5 and
        // the tips at ±1. A height below twice the radius clamps to 0, leaving a sphere.
        float half = MathF.Max(0f, height * 0.5f - r);
        var top = Vector3.UnitY * half;
        var bottom = -top;
        WireCircle(world, top, Vector3.UnitX, Vector3.UnitZ, r, c);
        WireCircle(world, bottom, Vector3.UnitX, Vector3.UnitZ, r, c);
        WireCircle(world, top, Vector3.UnitX, Vector3.UnitY, r, c);
        WireCircle(world, bottom, Vector3.UnitX, Vector3.UnitY, r, c);
        WireCircle(world, top, Vector3.UnitZ, Vector3.UnitY, r, c);
        WireCircle(world, bottom, Vector3.UnitZ, Vector3.UnitY, r, c);
        for (int i = 0; i < 4; i++)
        {
            var d = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ } * r;
            Raylib.DrawLine3D(Vector3.Transform(top + d, world), Vector3.Transform(bottom + d, world), c);
        }
    }
}
