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
/// </remarks>
public sealed class NavigationWorld
{
    /// <summary>Area mask that accepts every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Mask of the one area the surface has: plain walkable floor (area 1).</summary>
    public const int WalkableMask = 1;

    // Agents snap this far at most when placed, re-enabled or warped (units).
    private const float PlaceReach = 1000f;
    // A corner counts as reached this close at the least (units); faster agents turn in earlier.
    private const float CornerReach = 0.1f;
    // The farthest before a corner an agent turns into the next leg (units): sharper corners are
    // taken slower so that the turn fits within it.
    private const float TurnInLimit = 1f;
    // A circle: this much heading turn one way (radians) within this many frames of moves at walking
    // speed (units per second); larger turns in one frame are jolts and do not count.
    private const float CircleTurn = 4f / 3f * MathF.PI;
    private const float CircleBrakeFactor = 2f;
    private const int CircleWindowFrames = 120;
    private const float CircleMinSpeed = 1f;
    private const float CircleMaxTurnPerFrame = 30f * MathF.PI / 180f;
    // Slowest speed at a corner (units per second): a U-turn nearly stops, then walks back.
    private const float CornerMinSpeed = 0.3f;
    // Heading turn on one corner after which the agent gives the corner up and takes the next leg (radians):
    // whatever pushed it about, it never circles a point.
    private const float GiveUpTurn = 1.5f * MathF.PI;
    // Agents look this far ahead in time for others in their way (seconds).
    private const float AvoidHorizon = 1f;
    private const float AvoidMargin = 0.1f;
    // In a crowd of more than NearestByBins agents, an agent steers round its AvoidNeighbours nearest
    // others within reach, no more: the ones beyond are screened by them, and looking at all of them
    // would make every step cost the whole crowd. Up to that many, checking everybody costs less
    // than picking the nearest.
    internal const int AvoidNeighbours = 10;
    internal const int NearestByBins = 32;
    // The nearest others are looked for ring by ring of bins this far out, then in one sweep.
    private const int NearRings = 2;
    // How far ahead in time a dodge is checked for keeping the next corner in sight (seconds).
    private const float AvoidSightAhead = 0.25f;
    // Pushing overlapping agents apart looks this much beyond the radii for who else to push (units).
    private const float SeparateSlack = 0.5f;

    private readonly List<NavMeshAgent> agents = new(16);
    private NavGrid? grid;
    // Where the agents are, by bin, kept current through the frame's moves; with the largest radius
    // and speed among them, it bounds who can be near enough to matter to whom.
    private readonly AgentBins bins = new();
    private float maxRadius, maxSpeed;
    // The nearest others of the agent now steering, by distance (squared), then their indices in list order.
    private readonly int[] nearIndex = new int[AvoidNeighbours];
    private readonly float[] nearDistance2 = new float[AvoidNeighbours];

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

    /// <summary>
    /// The walkable point nearest to <paramref name="source"/> within <paramref name="maxDistance"/>, on an
    /// area accepted by <paramref name="areaMask"/> (bit 0: the walkable area; <see cref="AllAreas"/>: any).
    /// False, with an empty hit, when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 source, float maxDistance, int areaMask, out NavHit hit)
    {
        hit = default;
        if (grid is null || (areaMask & WalkableMask) == 0) return false;
        if (!grid.Nearest(source, maxDistance, -1, out var p, out _)) return false;
        hit = new NavHit { Position = p, Distance = Vector3.Distance(source, p), Mask = WalkableMask, Hit = true };
        return true;
    }

    /// <summary>Whether (x, z) of <paramref name="point"/> lies on the walkable surface.</summary>
    public bool IsWalkable(Vector3 point) => grid is not null && grid.IsWalkableAt(point.X, point.Z);

    /// <summary>Whether an agent can walk the straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsLineWalkable(Vector3 from, Vector3 to) => grid is not null && grid.Clear(from, to);

    /// <summary>
    /// Plans a path from the walkable point nearest <paramref name="from"/> to the reachable point nearest
    /// <paramref name="to"/>; <paramref name="corners"/> gets the start and every corner up to the end.
    /// False when there is no surface near the start.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var g = grid;
        if (g is null || !g.Nearest(from, PlaceReach, -1, out var start, out int startCell)) return false;
        if (!g.Nearest(to, PlaceReach, g.RegionOf(startCell), out var goal, out int goalCell)) return false;
        corners.Add(start);
        int first = corners.Count;
        if (!FindPath(g, start, startCell, goal, goalCell, pathScratch)) { corners.Clear(); return false; }
        for (int i = 0; i < pathScratch.Count; i++) corners.Add(pathScratch[i]);
        return corners.Count > first;
    }

    private readonly List<Vector3> pathScratch = new(32);

    /// <summary>Appends the outline of the walkable surface as segments at surface height (debug drawing).</summary>
    public void GetDebugSurface(List<(Vector3 a, Vector3 b)> segments) => grid?.AppendOutline(segments);

    /// <summary>Appends, per agent, its path as segments from its position through its corners (debug drawing).</summary>
    public void GetDebugPaths(List<(Vector3 a, Vector3 b)> segments)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.hasPath || !a.Enabled) continue;
            var prev = a.position;
            for (int k = a.cornerIndex; k < a.corners.Count; k++)
            {
                segments.Add((prev, a.corners[k]));
                prev = a.corners[k];
            }
        }
    }

    private bool FindPath(NavGrid g, Vector3 start, int startCell, Vector3 goal, int goalCell, List<Vector3> corners)
    {
        if (startCell != goalCell && !g.Clear(start, goal)) PathSearchCount++;
        return g.FindPath(start, startCell, goal, goalCell, corners);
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

    /// <summary>Puts the agent at rest on the walkable point nearest <paramref name="target"/>; re-plans a walk in progress.</summary>
    internal bool Place(NavMeshAgent a, Vector3 target)
    {
        a.velocity = Vector3.Zero;
        a.velocityOverride = false;
        var g = grid;
        if (g is null || !g.Nearest(target, PlaceReach, -1, out var p, out int cell))
        {
            a.onMesh = false;
            return false;
        }
        a.onMesh = true;
        a.position = p;
        a.cell = cell;
        Write(a);
        if (a.hasDestination)
        {
            a.ClearPath();
            Plan(a, a.destination);
        }
        return true;
    }

    /// <summary>Plans (or cheaply re-uses) the agent's path to the reachable point nearest <paramref name="target"/>.</summary>
    internal bool Plan(NavMeshAgent a, Vector3 target)
    {
        var g = grid;
        if (g is null || !a.onMesh || !g.IsWalkable(a.cell)) return false;
        if (!g.Nearest(target, PlaceReach, g.RegionOf(a.cell), out var goal, out int goalCell))
        {
            a.ClearPath();
            return false;
        }
        if (a.hasPath && a.corners.Count > 0)
        {
            int last = a.corners.Count - 1;
            if (goalCell == a.goalCell && a.corners[last] == goal) return true;
            // The path still holds when the new end point is in straight sight of the corner before it.
            var anchor = last > a.cornerIndex ? a.corners[last - 1] : a.position;
            if (g.Clear(anchor, goal))
            {
                a.corners[last] = goal;
                a.goalCell = goalCell;
                if (last == a.cornerIndex && last == 0) a.legStart = a.position; // one straight leg, from here
                return true;
            }
        }
        if (!FindPath(g, a.position, a.cell, goal, goalCell, a.corners))
        {
            a.ClearPath();
            return false;
        }
        a.cornerIndex = 0;
        a.turnOnCorner = 0f;
        a.legStart = a.position;
        a.goalCell = goalCell;
        a.hasPath = true;
        return true;
    }

    internal void Update(float dt)
    {
        var g = grid;
        if (g is null || dt <= 0f) return;
        bins.Reset(g, agents.Count);
        maxRadius = 0f;
        maxSpeed = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            bins.Put(i, a.position);
            maxRadius = MathF.Max(maxRadius, a.Radius);
            maxSpeed = MathF.Max(maxSpeed, a.velocity.Length());
        }
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.Enabled || a.IsDestroyed) continue;
            if (!a.GameObject.ActiveInHierarchy) { a.wasInactive = true; continue; }
            if (a.wasInactive) { a.wasInactive = false; Place(a, a.Transform.Position); }
            if (!a.onMesh) { Moved(i, a); continue; }
            var tp = a.Transform.Position;
            if (tp != a.lastWritten) Place(a, tp); // moved by someone else: back onto the surface there
            Moved(i, a);
            a.frameStart = a.position;
            Steer(g, a, dt);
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

    /// <summary>
    /// Keeps the heading turns of the agent's real moves this frame (its own step, slides and the
    /// pushes of others) over the last <see cref="CircleWindowFrames"/> frames. Once they add up to
    /// <see cref="CircleTurn"/> one way, the agent is going round in a circle whatever the cause (a
    /// crowd, a dodge, a corner taken wide): it brakes to a halt on a straight line and plans its way
    /// afresh from where it stopped, and stays put while those turns are still recent.
    /// </summary>
    private void WatchForCircling(NavMeshAgent a, float dt)
    {
        var move = new Vector3(a.position.X - a.frameStart.X, 0f, a.position.Z - a.frameStart.Z);
        float turn = 0f;
        if (move.LengthSquared() >= CircleMinSpeed * CircleMinSpeed * dt * dt)
        {
            var last = a.lastMove;
            if (last.LengthSquared() > 0f)
            {
                turn = MathF.Atan2(last.X * move.Z - last.Z * move.X, last.X * move.X + last.Z * move.Z);
                if (MathF.Abs(turn) > CircleMaxTurnPerFrame) turn = 0f; // a jolt, not a turn
            }
            a.lastMove = move;
        }
        var ring = a.turnRing ??= new float[CircleWindowFrames];
        a.turnSum += turn - ring[a.turnNext];
        ring[a.turnNext] = turn;
        a.turnNext = (a.turnNext + 1) % CircleWindowFrames;
        // The turns stay counted: until they have aged out of the window, more of the same holds it again.
        if (MathF.Abs(a.turnSum) < CircleTurn) { a.inCircle = false; return; }
        if (a.holdTime > 0f) return;
        if (!a.inCircle) CircleStopCount++;
        a.inCircle = true;
        a.holdTime = MathF.Max(0.05f, Flat(a.velocity).Length() / (CircleBrakeFactor * MathF.Max(a.Acceleration, 0.01f)));
    }

    /// <summary>Keeps the bins and the largest speed up with an agent's move.</summary>
    private void Moved(int i, NavMeshAgent a)
    {
        bins.Put(i, a.position);
        maxSpeed = MathF.Max(maxSpeed, a.velocity.Length());
    }

    private static bool Moves(NavMeshAgent a) => a.Enabled && a.onMesh && !a.wasInactive && !a.IsDestroyed;

    private void Steer(NavGrid g, NavMeshAgent a, float dt)
    {
        var pos = a.position;
        Vector3 v;
        bool toEnd = false;
        if (a.velocityOverride)
        {
            a.velocityOverride = false;
            v = a.velocity;
            a.desiredVelocity = v;
        }
        else
        {
            var desired = Vector3.Zero;
            bool holding = a.holdTime > 0f;
            if (holding)
            {
                // Braking out of a circle, then a fresh path from the spot it stopped on.
                a.holdTime -= dt;
                if (a.holdTime <= 0f && a.hasDestination)
                {
                    a.ClearPath();
                    Plan(a, a.destination);
                }
            }
            if (!holding && a.hasPath && !a.IsStopped && a.corners.Count > 0)
            {
                if (!AdvanceCorners(g, a, pos))
                {
                    // Past a corner with the next leg out of sight: a fresh path from here.
                    a.ClearPath();
                    Plan(a, a.destination);
                }
                else if (a.cornerIndex == a.corners.Count - 1) SettleIfCircling(g, a, pos);
            }
            if (!holding && a.hasPath && !a.IsStopped && a.corners.Count > 0)
            {
                var target = a.corners[a.cornerIndex];
                toEnd = a.cornerIndex == a.corners.Count - 1;
                float toGo = a.RemainingDistance - a.StoppingDistance;
                var dir = Flat(target - pos);
                float len = dir.Length();
                if (toGo > 1e-6f && len > 1e-5f)
                {
                    float s = MathF.Max(0f, a.Speed);
                    // Braking plans with a touch less than the full acceleration, so the speed can
                    // always follow the plan exactly and the last step lands on the end.
                    if (a.AutoBraking) s = MathF.Min(s, BrakingSpeed(toGo, 0.98f * MathF.Max(a.Acceleration, 0.01f), dt));
                    if (!toEnd) s = MathF.Min(s, CornerApproachSpeed(a, pos, target, a.corners[a.cornerIndex + 1], len));
                    desired = dir / len * s;
                }
            }
            var dodge = holding ? desired : Avoid(a, desired);
            // Stepping aside for others must not take the agent out of sight of the corner it heads
            // for: round a box's corner that sends it the long way round, back past the corner.
            if (dodge != desired && a.hasPath && a.corners.Count > 0)
            {
                var ahead = pos + dodge * AvoidSightAhead;
                if (!g.Clear(ahead, a.corners[a.cornerIndex])) dodge = desired;
            }
            desired = dodge;
            a.desiredVelocity = desired;
            var dv = desired - a.velocity;
            // Out of a circle it brakes twice as hard: the fewer steps it takes, the less it turns on.
            float maxDv = MathF.Max(0f, a.Acceleration) * dt * (holding ? CircleBrakeFactor : 1f);
            float dvl = dv.Length();
            if (dvl > maxDv) dv *= maxDv / dvl;
            v = MathX.ClampMagnitude(a.velocity + dv, MathF.Max(0f, a.Speed));
        }

        if (a.hasPath) CountTurn(a, a.velocity, v);

        var step = v * dt;
        if (toEnd)
        {
            // Never run past the end point (or the stopping distance before it).
            float left = FlatDistance(pos, a.corners[^1]) - a.StoppingDistance;
            float sl = step.Length();
            if (left <= 0f) step = Vector3.Zero;
            else if (sl > left) step *= left / sl;
        }
        var moved = MoveOnSurface(g, a, step);
        // Keep the commanded velocity while nothing got in the way (exact braking); else what was really done.
        a.velocity = moved == step ? v : moved / dt;
        if (toEnd && a.RemainingDistance - a.StoppingDistance <= 1e-5f) a.velocity = Vector3.Zero;

        if (a.UpdateRotation)
        {
            var heading = a.velocity.LengthSquared() > 1e-4f ? a.velocity : a.desiredVelocity;
            if (heading.LengthSquared() > 1e-8f)
            {
                var t = a.Transform;
                t.Rotation = MathX.RotateTowards(t.Rotation, MathX.LookRotation(Flat(heading)), MathF.Max(0f, a.AngularSpeed) * dt);
            }
        }

        // Pushed off the straight line to the next corner (by others, or by sliding along an edge): plan again.
        if (a.hasPath && a.cell != a.lastCellChecked)
        {
            a.lastCellChecked = a.cell;
            if (!g.Clear(a.position, a.corners[a.cornerIndex]))
            {
                // Drifted out of sight of the next corner while turning in early: the corner it
                // turned at still leads there, so head for it again instead of planning anew.
                int back = a.cornerIndex - 1;
                if (back >= 0 && g.Clear(a.position, a.corners[back])) { a.cornerIndex = back; a.turnOnCorner = 0f; }
                else
                {
                    a.ClearPath();
                    Plan(a, a.destination);
                }
            }
        }
    }

    /// <summary>
    /// Moves the agent on to the next corner once it is close enough to turn into the next leg (the
    /// reach grows with its speed and the sharpness of the turn, see <see cref="TurnReach"/>) and the
    /// next corner is in straight sight, or once it has passed the corner: beyond the line through the
    /// corner square to the leg it came along. A passed corner is never headed back for, so an agent
    /// that ran wide cannot circle it. False when a corner was passed and the next leg is out of sight.
    /// </summary>
    private static bool AdvanceCorners(NavGrid g, NavMeshAgent a, Vector3 pos)
    {
        while (a.cornerIndex < a.corners.Count - 1)
        {
            var corner = a.corners[a.cornerIndex];
            var next = a.corners[a.cornerIndex + 1];
            var from = a.cornerIndex > 0 ? a.corners[a.cornerIndex - 1] : a.legStart;
            bool passed = Vector3.Dot(Flat(pos - corner), Flat(corner - from)) >= 0f;
            bool gaveUp = MathF.Abs(a.turnOnCorner) >= GiveUpTurn;
            if (!passed && !gaveUp)
            {
                float reach = TurnReach(a, pos, corner, next, Flat(a.velocity).Length());
                if (FlatDistance(pos, corner) > reach || !g.Clear(pos, next)) return true;
            }
            a.cornerIndex++;
            a.turnOnCorner = 0f;
            if ((passed || gaveUp) && !g.Clear(pos, next)) return false;
        }
        return true;
    }

    /// <summary>
    /// An agent that ran past its end point (kept off it by others standing there, or pushed wide), or
    /// whose heading has swung most of a circle while it tries to reach it, ends its walk where it can
    /// brake to a halt instead of circling the point. A destination set again (a hunted character)
    /// puts the end back where it is wanted.
    /// </summary>
    private static void SettleIfCircling(NavGrid g, NavMeshAgent a, Vector3 pos)
    {
        var end = a.corners[^1];
        var from = a.corners.Count > 1 ? a.corners[^2] : a.legStart;
        float d = FlatDistance(pos, end);
        bool passed = d < TurnInLimit && Vector3.Dot(Flat(pos - end), Flat(end - from)) > 0f;
        bool circling = d < 2f * TurnInLimit && MathF.Abs(a.turnOnCorner) >= GiveUpTurn;
        if (!passed && !circling) return;
        var v = Flat(a.velocity);
        float speed = v.Length();
        var stop = pos + v * (speed / (2f * MathF.Max(a.Acceleration, 0.01f)));
        int cell = g.CellOf(stop.X, stop.Z);
        a.corners[^1] = g.IsWalkable(cell) && g.Clear(pos, stop) ? g.StandingPoint(cell, stop.X, stop.Z, out _) : pos;
        a.turnOnCorner = 0f;
    }

    /// <summary>The turn at <paramref name="corner"/> from the way in (from <paramref name="pos"/>) to
    /// the way out (to <paramref name="next"/>), 0 (straight on) to π (a U-turn).</summary>
    private static float TurnAngle(Vector3 pos, Vector3 corner, Vector3 next)
    {
        var din = Flat(corner - pos);
        var dout = Flat(next - corner);
        float li = din.Length(), lo = dout.Length();
        if (li < 1e-5f || lo < 1e-5f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(din, dout) / (li * lo), -1f, 1f));
    }

    /// <summary>The agent's tightest turning radius at <paramref name="speed"/>: its velocity swings by
    /// the acceleration, its body by the angular speed, whichever is slower.</summary>
    private static float TurnRadius(NavMeshAgent a, float speed)
    {
        float byAcceleration = speed * speed / MathF.Max(a.Acceleration, 0.01f);
        float byAngular = speed / MathF.Max(a.AngularSpeed * (MathF.PI / 180f), 0.01f);
        return MathF.Max(byAcceleration, byAngular);
    }

    /// <summary>How far before a corner the agent turns into the next leg: where a turn of its radius
    /// that ends along the next leg begins (radius × tan(turn / 2)), at least <see cref="CornerReach"/>
    /// and at most <see cref="TurnInLimit"/>.</summary>
    private static float TurnReach(NavMeshAgent a, Vector3 pos, Vector3 corner, Vector3 next, float speed)
    {
        float half = TurnAngle(pos, corner, next) * 0.5f;
        float reach = half >= 1.55f ? TurnInLimit : TurnRadius(a, speed) * MathF.Tan(half);
        return Math.Clamp(reach, CornerReach, TurnInLimit);
    }

    /// <summary>The fastest the agent may go <paramref name="distance"/> before a corner so that it can
    /// still brake to the corner's speed, the speed whose turn fits within <see cref="TurnInLimit"/>.</summary>
    private static float CornerApproachSpeed(NavMeshAgent a, Vector3 pos, Vector3 corner, Vector3 next, float distance)
    {
        float acc = MathF.Max(a.Acceleration, 0.01f);
        float tanHalf = MathF.Tan(MathF.Min(TurnAngle(pos, corner, next) * 0.5f, 1.55f));
        float cornerSpeed = float.MaxValue;
        if (tanHalf > 1e-4f)
        {
            float radius = TurnInLimit / tanHalf;
            float byAcceleration = MathF.Sqrt(radius * acc);
            float byAngular = radius * MathF.Max(a.AngularSpeed * (MathF.PI / 180f), 0.01f);
            cornerSpeed = MathF.Max(CornerMinSpeed, MathF.Min(byAcceleration, byAngular));
        }
        if (cornerSpeed >= a.Speed) return float.MaxValue;
        float brake = MathF.Max(0f, distance - TurnInLimit);
        return MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * 0.9f * acc * brake);
    }

    /// <summary>Adds the change of heading from <paramref name="before"/> to <paramref name="after"/> to the
    /// turn on the current corner (only while moving: standing still turns nothing).</summary>
    private static void CountTurn(NavMeshAgent a, Vector3 before, Vector3 after)
    {
        float cross = before.X * after.Z - before.Z * after.X;
        float dot = before.X * after.X + before.Z * after.Z;
        if (before.X * before.X + before.Z * before.Z < 0.01f || after.X * after.X + after.Z * after.Z < 0.01f) return;
        a.turnOnCorner += MathF.Atan2(cross, dot);
    }

    /// <summary>
    /// The fastest speed from which braking by the acceleration every frame ends exactly
    /// <paramref name="toGo"/> further on: n frames at s, s - a dt, ..., the last one in (0, a dt].
    /// Following it, the speed drops by exactly a dt per frame and the last step lands on the end.
    /// </summary>
    private static float BrakingSpeed(float toGo, float acceleration, float dt)
    {
        float da = acceleration * dt;
        float unit = da * dt; // distance of n frames from n a dt: unit n (n + 1) / 2
        int n = (int)MathF.Ceiling((MathF.Sqrt(1f + 8f * toGo / unit) - 1f) * 0.5f);
        if (n < 1) n = 1;
        float s = (toGo / dt + da * n * (n - 1) * 0.5f) / n;
        if (s > n * da) { n++; s = (toGo / dt + da * n * (n - 1) * 0.5f) / n; }
        else if (n > 1 && s <= (n - 1) * da) { n--; s = (toGo / dt + da * n * (n - 1) * 0.5f) / n; }
        return s;
    }

    /// <summary>Moves the agent by <paramref name="step"/> to where it may stand: on walkable cells and
    /// clear of every obstacle by the surface's agent radius, sliding along edges and round box corners;
    /// returns the move made.</summary>
    private static Vector3 MoveOnSurface(NavGrid g, NavMeshAgent a, Vector3 step)
    {
        if (step.X == 0f && step.Z == 0f) return Vector3.Zero;
        var p = a.position;
        Vector3 q;
        int c;
        bool xFirst = MathF.Abs(step.X) >= MathF.Abs(step.Z);
        if (!TryStand(g, p.X + step.X, p.Z + step.Z, out q, out c)
            && !(xFirst ? TryStand(g, p.X + step.X, p.Z, out q, out c) : TryStand(g, p.X, p.Z + step.Z, out q, out c))
            && !(xFirst ? TryStand(g, p.X, p.Z + step.Z, out q, out c) : TryStand(g, p.X + step.X, p.Z, out q, out c)))
            return Vector3.Zero;
        var moved = new Vector3(q.X - p.X, 0f, q.Z - p.Z);
        a.position = q;
        a.cell = c;
        return moved;
    }

    private static bool TryStand(NavGrid g, float x, float z, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        if (!g.PushOut(ref x, ref z)) return false;
        int c = g.CellOf(x, z);
        if (!g.IsWalkable(c)) return false;
        cell = c;
        point = new Vector3(x, g.HeightOf(c), z);
        return true;
    }

    /// <summary>Bends the desired velocity sideways away from agents it would run into within the horizon.</summary>
    private Vector3 Avoid(NavMeshAgent a, Vector3 desired)
    {
        float dl = desired.Length();
        if (dl < 1e-4f) return desired;
        var f = desired / dl;
        var right = new Vector3(f.Z, 0f, -f.X);
        float side = 0f;
        // Only others closer than the radii, the margin and the closing speed can be in the way
        // within the horizon (a second).
        float reach = a.Radius + maxRadius + AvoidMargin + dl + maxSpeed + 0.01f;
        var near = agents.Count > NearestByBins ? NearestOthers(a, reach) : bins.Gather(a.position, reach, -1);
        for (int k = 0; k < near.Length; k++)
        {
            var o = agents[near[k]];
            if (o == a || !Moves(o)) continue;
            var d = Flat(o.position - a.position);
            float r = a.Radius + o.Radius;
            var rel = desired - o.velocity;
            float closing = Vector3.Dot(d, rel);
            if (closing <= 0f) continue; // not getting closer
            float rl2 = rel.LengthSquared();
            float t = MathF.Min(closing / rl2, AvoidHorizon);
            float miss = (d - rel * t).Length();
            if (miss >= r + AvoidMargin) continue;
            float urgency = 1f - t / AvoidHorizon;
            float lateral = Vector3.Dot(d, right);
            // The other is on my right: pass it on the left; head on: everybody keeps right.
            float sign = lateral > 0.05f * r ? -1f : 1f;
            side += sign * urgency * (r + AvoidMargin - miss) / r * 2f;
        }
        if (side == 0f) return desired;
        side = Math.Clamp(side, -2f, 2f);
        var nd = Vector3.Normalize(f + right * side);
        return nd * dl;
    }

    /// <summary>
    /// The indices, ascending, of the <see cref="AvoidNeighbours"/> moving others nearest to
    /// <paramref name="a"/> within <paramref name="reach"/> (all of them when there are no more), found
    /// ring by ring of bins outwards until nobody farther out can be nearer.
    /// </summary>
    private ReadOnlySpan<int> NearestOthers(NavMeshAgent a, float reach)
    {
        var p = a.position;
        float reach2 = reach * reach;
        int count = 0;
        int rings = bins.RingCount(p);
        for (int m = 0; m < rings; m++)
        {
            if (m > 0)
            {
                float unseen = bins.BeyondRings(p, m - 1); // nobody not yet looked at is nearer than this
                if (unseen > reach) break;
                if (count == AvoidNeighbours && nearDistance2[count - 1] < unseen * unseen) break;
            }
            if (m == NearRings)
            {
                // Not settled this close: the crowd is thin here, and everybody left within reach
                // costs less to take in one sweep of the bins than ring by ring.
                var rest = bins.BeyondRingsWithin(p, m, reach);
                for (int k = 0; k < rest.Length; k++) count = TakeIfNearest(a, rest[k], p, reach2, count);
                break;
            }
            var ring = bins.Ring(p, m);
            for (int k = 0; k < ring.Length; k++) count = TakeIfNearest(a, ring[k], p, reach2, count);
        }
        // In list order, so that the dodges add up in the same order as over everybody.
        for (int k = 1; k < count; k++)
        {
            int v = nearIndex[k], s = k - 1;
            while (s >= 0 && nearIndex[s] > v) { nearIndex[s + 1] = nearIndex[s]; s--; }
            nearIndex[s + 1] = v;
        }
        return new ReadOnlySpan<int>(nearIndex, 0, count);
    }

    /// <summary>Keeps agent <paramref name="j"/> among the nearest others of <paramref name="a"/> (at
    /// <paramref name="p"/>) when it is one of them; returns how many are kept.</summary>
    private int TakeIfNearest(NavMeshAgent a, int j, Vector3 p, float reach2, int count)
    {
        var o = agents[j];
        float dx = o.position.X - p.X, dz = o.position.Z - p.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 > reach2) return count;
        if (count == AvoidNeighbours && !Nearer(d2, j, nearDistance2[count - 1], nearIndex[count - 1])) return count;
        if (o == a || !Moves(o)) return count;
        int s = count < AvoidNeighbours ? count++ : count - 1;
        while (s > 0 && Nearer(d2, j, nearDistance2[s - 1], nearIndex[s - 1]))
        {
            nearDistance2[s] = nearDistance2[s - 1];
            nearIndex[s] = nearIndex[s - 1];
            s--;
        }
        nearDistance2[s] = d2;
        nearIndex[s] = j;
        return count;
    }

    private static bool Nearer(float d2, int i, float otherD2, int other) => d2 < otherD2 || (d2 == otherD2 && i < other);

    /// <summary>Pushes overlapping agents apart (each half the overlap), over walkable cells only.</summary>
    private void Separate(NavGrid g)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool any = false;
            for (int i = 0; i < agents.Count; i++)
            {
                var a = agents[i];
                if (!Moves(a)) continue;
                // Those later in the list within reach, looked up again should this one be pushed
                // far from where it was looked up from: only they can overlap it.
                var from = a.position;
                var near = bins.Gather(from, a.Radius + maxRadius + SeparateSlack, i);
                for (int k = 0; k < near.Length; k++)
                {
                    int j = near[k];
                    if (FlatDistance(a.position, from) > 0.5f * SeparateSlack)
                    {
                        from = a.position;
                        near = bins.Gather(from, a.Radius + maxRadius + SeparateSlack, j - 1);
                        k = -1;
                        continue;
                    }
                    var b = agents[j];
                    if (!Moves(b)) continue;
                    var d = Flat(b.position - a.position);
                    float r = a.Radius + b.Radius;
                    float d2 = d.LengthSquared();
                    if (d2 >= r * r) continue;
                    float dist = MathF.Sqrt(d2);
                    var n = dist > 1e-5f ? d / dist : new Vector3(1f, 0f, 0f);
                    // The one walking into the other gives way the more: somebody standing is not
                    // shoved about by every passer-by.
                    float overlap = r - dist + 2e-4f;
                    float sa = Flat(a.velocity).Length() + 0.5f, sb = Flat(b.velocity).Length() + 0.5f;
                    float pushA = overlap * sa / (sa + sb), pushB = overlap - pushA;
                    var ma = MoveOnSurface(g, a, -n * pushA);
                    var mb = MoveOnSurface(g, b, n * pushB);
                    // Where one side is held by an edge, the other takes the rest.
                    float shortA = pushA - ma.Length(), shortB = pushB - mb.Length();
                    if (shortA > 1e-5f) MoveOnSurface(g, b, n * shortA);
                    if (shortB > 1e-5f) MoveOnSurface(g, a, -n * shortB);
                    bins.Put(i, a.position);
                    bins.Put(j, b.position);
                    any = true;
                }
            }
            if (!any) break;
        }
    }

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
