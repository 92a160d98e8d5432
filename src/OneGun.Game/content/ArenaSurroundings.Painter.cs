using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

// The painter that writes the scenery's lit triangles into its one mesh.
public sealed partial class ArenaSurroundings
{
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
