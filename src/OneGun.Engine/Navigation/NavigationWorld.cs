using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// The scene's navigation: the walkable surface of the current arena, nearest-point sampling, path
/// planning, and the agents, which it moves every frame after the every-frame hooks.
/// </summary>
/// <remarks>
/// The surface is a grid of fine square cells (see <see cref="NavSurfaceSource.CellSize"/>): a cell
/// is walkable when its centre is on a floor and at least the agent radius away from every obstacle,
/// wall and floor edge. Paths are searched over the cells and pulled straight with line-of-sight
/// tests, so agents cross open floor in straight lines. Where an agent stands is finer: every move,
/// placement and path corner is kept the agent radius clear of the boxes' true footprints, so a body
/// slides round a box's corner instead of reaching into it.
///
/// Steering: an agent turns into the next leg before a corner, as far ahead as a turn at its speed
/// and turn rate needs, slows for sharp corners, and never heads back for a corner it has passed.
/// Whatever else sends it round (a crowd, a dodge, a quarry running round it), an agent whose moves
/// swing most of a circle within two seconds stops and plans afresh.
///
/// Why a grid rather than a polygon mesh: it is built in well under a millisecond straight from
/// boxes of any yaw, with the clearance measured exactly from each box (no polygon clipping or
/// triangulation to get wrong); nearest-point sampling is a short ring search; the surface is
/// the same every run. The price is a search over a few thousand cells, kept cheap by a weighted
/// search, line-of-sight straightening, and by re-using a path while its end stays in sight.
/// Walkable edges are exact to half a cell (0.25 units by default).
///
/// This file holds the surface's life, the agents' registration and the frame's order (steer every
/// agent, push overlapping ones apart, watch for circling, write the transforms); each concern lives
/// beside it: <c>.Surface.cs</c> (queries and path planning), <c>.Placement.cs</c> (where an agent
/// stands), <c>.Steering.cs</c> (corners and braking), <c>.Circling.cs</c> and <c>.Crowd.cs</c>.
/// </remarks>
public sealed partial class NavigationWorld
{
    /// <summary>Area mask that accepts every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Mask of the one area the surface has: plain walkable floor (area 1).</summary>
    public const int WalkableMask = 1;

    private readonly List<NavMeshAgent> agents = new(16);
    private NavGrid? grid;
    // Where the agents are, by bin, kept current through the frame's moves; with the largest radius
    // and speed among them, it bounds who can be near enough to matter to whom.
    private readonly AgentBins bins = new();
    // What the others' steering and pushing read of each agent, kept up with its turn like the bins.
    private readonly CrowdState crowd = new();
    private float maxRadius, maxSpeed;

    internal NavigationWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Whether a walkable surface has been built.</summary>
    public bool HasSurface => grid is not null;

    /// <summary>Side of one surface cell (units); 0 without a surface.</summary>
    public float CellSize => grid?.CellSize ?? 0f;

    /// <summary>Number of walkable cells of the surface.</summary>
    public int WalkableCellCount => grid?.WalkableCount ?? 0;

    /// <summary>The agents of the scene, live ones only.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Number of times an agent stopped because its moves had begun to go round in a circle
    /// (once per circle, however long it then waits for the turns to age).</summary>
    public int CircleStopCount { get; private set; }

    /// <summary>Number of full path searches run so far (cheap re-uses of a path do not count).</summary>
    public int PathSearchCount { get; private set; }

    /// <summary>
    /// Builds the walkable surface of an arena and makes it the current one, replacing the previous
    /// surface; every agent is put back on the nearest walkable point and forgets its path.
    /// Throws <see cref="InvalidOperationException"/> when the arena has no walkable area.
    /// </summary>
    public void Build(NavSurfaceSource source)
    {
        grid = NavGrid.Build(source);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            a.ClearPath();
            a.hasDestination = false;
            a.velocity = Vector3.Zero;
            if (a.Enabled) Place(a, a.Transform.Position);
        }
    }

    /// <summary>Drops the surface: agents stay where they are and no longer move.</summary>
    public void Clear()
    {
        grid = null;
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].ClearPath();
            agents[i].onMesh = false;
            agents[i].velocity = Vector3.Zero;
        }
    }

    // ----- agents -----

    internal void OnComponentAdded(Component c)
    {
        if (c is not NavMeshAgent a) return;
        a.world = this;
        agents.Add(a);
        Place(a, a.Transform.Position);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c is not NavMeshAgent a) return;
        agents.Remove(a);
        a.world = null;
    }

    internal void Update(float dt)
    {
        var g = grid;
        if (g is null || dt <= 0f) return;
        bins.Reset(g, agents.Count);
        crowd.Reset(agents.Count);
        maxRadius = 0f;
        maxSpeed = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            bins.Put(i, a.position);
            crowd.Take(i, a);
            maxRadius = MathF.Max(maxRadius, a.Radius);
            maxSpeed = MathF.Max(maxSpeed, a.velocity.Length());
        }
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Enabled || a.IsDestroyed) continue;
            if (!a.GameObject.ActiveInHierarchy) { a.wasInactive = true; crowd.Take(i, a); continue; }
            if (a.wasInactive) { a.wasInactive = false; Place(a, a.Transform.Position); }
            if (!a.onMesh) { Moved(i, a); continue; }
            var tp = a.Transform.Position;
            if (tp != a.lastWritten) Place(a, tp); // moved by someone else: back onto the surface there
            Moved(i, a);
            a.frameStart = a.position;
            Steer(g, i, a, dt);
            Moved(i, a);
        }
        Separate(g);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!Moves(a)) continue;
            WatchForCircling(a, dt);
            Write(a);
        }
    }

    /// <summary>Keeps the bins, what the crowd code reads of the agent and the largest speed up with an agent's move.</summary>
    private void Moved(int i, NavMeshAgent a)
    {
        bins.Put(i, a.position);
        crowd.Take(i, a);
        maxSpeed = MathF.Max(maxSpeed, a.velocity.Length());
    }

    internal static bool Moves(NavMeshAgent a) => a.Enabled && a.onMesh && !a.wasInactive && !a.IsDestroyed;

    private static void Write(NavMeshAgent a)
    {
        var t = a.Transform;
        var p = new Vector3(a.position.X, a.position.Y + a.BaseOffset, a.position.Z);
        t.Position = p;
        a.lastWritten = t.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
