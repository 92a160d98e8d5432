using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// The player's view cone while it carries a sniper weapon: scans for targets inside the cone with a
/// clear line of sight (for the sniper's lock), and after every play frame draws the cone as a flat
/// fan on the ground whose outline follows the obstacles that cut the view short (only where the
/// scene is drawn: the cone is a picture, the lock's scan does not use it).
/// </summary>
public sealed class FieldOfView : Behaviour
{
    /// <summary>Reach, world units (the weapon's view range, set at pickup).</summary>
    public float viewRadius;
    /// <summary>Full opening angle, degrees (set at pickup).</summary>
    public float viewAngle;
    /// <summary>Layers whose colliders count as targets.</summary>
    public int targetMask;
    /// <summary>Layers that block the line of sight.</summary>
    public int obstacleMask;
    /// <summary>The last scan's targets (one list, reused).</summary>
    public readonly List<Transform> visibleTargets = new(16);
    /// <summary>Rays per degree of view angle when the cone is drawn.</summary>
    public float meshResolution = Tuning.ViewMeshResolution;
    /// <summary>Bisection steps when an obstacle's edge is searched.</summary>
    public int edgeResolveIterations = Tuning.ViewEdgeResolveIterations;
    /// <summary>Hit distances of two neighbouring rays further apart than this (units) belong to different obstacles.</summary>
    public float edgeDistanceThreshold = Tuning.ViewEdgeDistanceThreshold;
    /// <summary>The renderer that shows the cone (on an object at the character's own origin).</summary>
    public Renderer? viewMeshFilter;
    public Mesh viewMesh = null!;
    /// <summary>Height above the character's feet at which sight lines and cone rays run, units. The
    /// characters stand on the floor, so lines from feet to feet would graze the floor and count it
    /// as an obstacle; lifted, they meet walls and obstacles only.</summary>
    public float rayHeight = Tuning.ViewRayHeight;

    /// <summary>One ray's result.</summary>
    public readonly struct ViewCastInfo
    {
        public readonly bool hit;
        public readonly Vector3 point;
        public readonly float dst;
        public readonly float angle;

        public ViewCastInfo(bool hit, Vector3 point, float dst, float angle)
        {
            this.hit = hit;
            this.point = point;
            this.dst = dst;
            this.angle = angle;
        }
    }

    /// <summary>The two points that straddle an obstacle's edge.</summary>
    public readonly struct EdgeInfo
    {
        public readonly Vector3 pointA;
        public readonly Vector3 pointB;

        public EdgeInfo(Vector3 pointA, Vector3 pointB)
        {
            this.pointA = pointA;
            this.pointB = pointB;
        }
    }

    private GameManager? gm;
    private readonly List<Collider> overlap = new(32);
    private readonly List<Vector3> viewPoints = new(256);

    protected override void Start() => gm = GameManager.INSTANCE;

    protected override void Awake()
    {
        viewMesh = new Mesh();
        if (viewMeshFilter is not null)
        {
            viewMeshFilter.Shape = Shape.Mesh;
            viewMeshFilter.Mesh = viewMesh;
        }
    }

    protected override void LateUpdate()
    {
        if (!Scene.IsDrawn) return;
        var g = gm ??= GameManager.INSTANCE;
        if (g is not null && g.gameStateController.state == States.PLAY_STATE) DrawFieldOfView();
    }

    /// <summary>Fresh scan: the targets inside the cone (strictly) with nothing of the obstacle layers in between.</summary>
    public List<Transform> FindVisibleTargets()
    {
        visibleTargets.Clear();
        var lift = new Vector3(0f, rayHeight, 0f);
        var own = Transform.Position + lift;
        var forward = Transform.Forward;
        // Characters' bodies only: the close-combat trigger boxes on the same layers are not targets.
        Scene.Physics.OverlapSphere(own - lift, viewRadius, targetMask, overlap, includeTriggers: false);
        for (int i = 0; i < overlap.Count; i++)
        {
            var t = overlap[i].Transform;
            var to = t.Position + lift - own;
            float d = to.Length();
            if (d < 1e-6f) continue;
            var dir = to / d;
            if (!(MathX.Angle(forward, dir) < viewAngle / 2f)) continue;
            if (Scene.Physics.Raycast(own, dir, d, obstacleMask)) continue;
            visibleTargets.Add(t);
        }
        return visibleTargets;
    }

    /// <summary>Rebuilds the cone mesh: rays across the view angle, edge searches where neighbours
    /// disagree, a fan around the character's origin in its local space.</summary>
    public void DrawFieldOfView()
    {
        int stepCount = (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.ToEven);
        float stepAngle = stepCount != 0 ? viewAngle / stepCount : 0f;
        float yaw = Transform.EulerAngles.Y;
        viewPoints.Clear();
        var old = default(ViewCastInfo);
        for (int i = 0; i <= stepCount; i++)
        {
            float angle = yaw - viewAngle / 2f + stepAngle * i;
            var c = ViewCast(angle);
            if (i > 0)
            {
                bool exceeded = MathF.Abs(old.dst - c.dst) > edgeDistanceThreshold;
                if (old.hit != c.hit || (old.hit && c.hit && exceeded))
                {
                    var e = FindEdge(old, c);
                    if (!MathX.Approximately(e.pointA, Vector3.Zero)) viewPoints.Add(e.pointA);
                    if (!MathX.Approximately(e.pointB, Vector3.Zero)) viewPoints.Add(e.pointB);
                }
            }
            viewPoints.Add(c.point);
            old = c;
        }

        var mesh = viewMesh;
        mesh.Clear();
        var verts = mesh.Vertices;
        verts.Add(Vector3.Zero);
        for (int k = 0; k < viewPoints.Count; k++)
        {
            var local = Transform.InverseTransformPoint(viewPoints[k]);
            verts.Add(new Vector3(local.X, 0f, local.Z)); // flat on the ground
        }
        var tris = mesh.Triangles;
        for (int k = 0; k < verts.Count - 2; k++)
        {
            tris.Add(0);
            tris.Add(k + 1);
            tris.Add(k + 2);
        }
        mesh.MarkChanged();
    }

    /// <summary>Bisects between two rays that disagree until the edge between them is pinned down.</summary>
    public EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        float minAngle = minViewCast.angle, maxAngle = maxViewCast.angle;
        Vector3 minPoint = Vector3.Zero, maxPoint = Vector3.Zero;
        for (int i = 0; i < edgeResolveIterations; i++)
        {
            float angle = (minAngle + maxAngle) / 2f;
            var c = ViewCast(angle);
            bool exceeded = MathF.Abs(minViewCast.dst - c.dst) > edgeDistanceThreshold;
            if (c.hit == minViewCast.hit && !exceeded)
            {
                minAngle = angle;
                minPoint = c.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = c.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    /// <summary>One ray of the cone at a world yaw (degrees).</summary>
    public ViewCastInfo ViewCast(float globalAngle)
    {
        var dir = DirFromAngle(globalAngle, true);
        var own = Transform.Position + new Vector3(0f, rayHeight, 0f);
        if (Scene.Physics.Raycast(own, dir, viewRadius, obstacleMask, out var hit))
            return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, own + dir * viewRadius, viewRadius, globalAngle);
    }

    /// <summary>The horizontal unit direction of a yaw (0 along +z, 90 along +x), world or relative to the own heading.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        float r = angleInDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }
}
