using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Walks its object over the arena's walkable surface towards a destination: plans a path, steers
/// along it with a limited acceleration and speed, turns the object towards its heading and keeps
/// clear of other agents. Moved by the scene's navigation after the every-frame hooks.
/// Added at run time with <c>gameObject.AddComponent&lt;NavMeshAgent&gt;()</c>; it places itself on
/// the nearest walkable point when it can.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private bool enabled = true;
    private bool isStopped;
    internal NavigationWorld? world;

    // Where the agent stands on the surface (y = surface height, without the base offset).
    internal Vector3 position;
    internal Vector3 velocity;
    internal Vector3 desiredVelocity;
    internal bool velocityOverride;
    internal bool onMesh;
    internal bool wasInactive;
    internal int cell = -1;
    internal int lastCellChecked = -1;
    internal Vector3 lastWritten = new(float.NaN);

    internal readonly List<Vector3> corners = new(16);
    internal int cornerIndex;
    // Where the leg to the first corner began (the agent's position when the path was found).
    internal Vector3 legStart;
    // How far the heading has turned, signed, since the agent began heading for the current corner (radians).
    internal float turnOnCorner;
    // Watch for circling: where the agent stood as the frame began, its last real move, and a ring of
    // its recent frames (each: the heading turn of its move, the way walked, and how much nearer it
    // brought the agent to the point it headed for, the corner or end of its path as the frame began)
    // with their sums. A frame's three sit together: one line of memory a frame, not three.
    internal Vector3 frameStart;
    internal Vector3 lastMove;
    internal struct CircleFrame { public float Turn, Walk, Progress; }
    internal CircleFrame[]? circleRing;
    internal int turnNext;
    internal float turnSum;
    internal float walkSum, progressSum;
    internal Vector3 lastTarget;
    internal float holdTime;
    internal bool inCircle;
    // Where the destination was when last looked at during a circle stop, and how long ago (seconds).
    internal Vector3 circleGoal;
    internal float circleGoalAge;
    // Walking on from a circle stop: the least swing of its window since (radians; 0 when not).
    internal float releasedSwing;
    internal bool hasPath;
    internal bool hasDestination;
    internal Vector3 destination;
    internal int goalCell = -1;
    // The end point the path was planned to (the reachable point nearest the destination); the
    // path's last corner differs from it only after a walk was settled short of it.
    internal Vector3 endGoal;

    /// <summary>Maximum speed along the path (units per second).</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the object turns towards its heading (degrees per second).</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Largest change of velocity per second (units per second squared), speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far from its destination (units).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Size used to keep clear of other agents (units).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the surface it stands on (units).</summary>
    public float BaseOffset { get; set; }

    /// <summary>Slow down to stop at the destination instead of running through it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Whether the agent turns its object towards its heading.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A switched-off agent keeps nothing moving and forgets its path; switching it back on
    /// puts it on the nearest walkable point.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value)
            {
                velocity = Vector3.Zero; desiredVelocity = Vector3.Zero; velocityOverride = false;
                ClearPath();
                hasDestination = false;
            }
            else world?.Place(this, TransformPositionOrZero());
        }
    }

    /// <summary>While set the agent brakes to a halt and stays, keeping its path; clearing it resumes the walk.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set => isStopped = value;
    }

    /// <summary>The current velocity (units per second). Setting it moves the agent with exactly that velocity
    /// in this frame (zero keeps it where it is) and keeps the destination; steering resumes from it.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!enabled) return;
            velocity = new Vector3(value.X, 0f, value.Z);
            velocityOverride = true;
        }
    }

    /// <summary>The velocity the agent wants this frame, before acceleration limits.</summary>
    public Vector3 DesiredVelocity => desiredVelocity;

    /// <summary>Where the agent is going. Setting it plans a path there (or to the nearest reachable point).</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : position;
        set => SetDestination(value);
    }

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is off the surface or switched off.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!enabled || world is null) return false;
        destination = target;
        hasDestination = true;
        return world.Plan(this, target);
    }

    /// <summary>Whether the agent has a path to follow (kept after arrival until reset).</summary>
    public bool HasPath => hasPath;

    /// <summary>Whether the agent stands on the walkable surface.</summary>
    public bool IsOnNavMesh => enabled && onMesh && world is { HasSurface: true };

    /// <summary>Length of the rest of the path (units); 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!hasPath || corners.Count == 0) return 0f;
            float d = Vector3.Distance(position, corners[cornerIndex]);
            for (int i = cornerIndex + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    /// <summary>The corner the agent is heading for now (its position without a path).</summary>
    public Vector3 SteeringTarget => hasPath && corners.Count > 0 ? corners[cornerIndex] : position;

    /// <summary>The point on the surface where the agent stands (y = surface height).</summary>
    public Vector3 SurfacePosition => position;

    /// <summary>Puts the agent on the walkable point nearest to <paramref name="target"/>, at rest; a path
    /// in progress is planned again from there. False when no walkable surface is near.</summary>
    public bool Warp(Vector3 target)
    {
        if (!enabled || world is null) return false;
        return world.Place(this, target);
    }

    /// <summary>Forgets the path and the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        ClearPath();
        hasDestination = false;
    }

    /// <summary>Appends the agent's position and the corners still ahead on its path (for drawing).</summary>
    public void GetPathCorners(List<Vector3> result)
    {
        if (!hasPath) return;
        result.Add(position);
        for (int i = cornerIndex; i < corners.Count; i++) result.Add(corners[i]);
    }

    internal void ClearPath()
    {
        hasPath = false;
        corners.Clear();
        cornerIndex = 0;
        turnOnCorner = 0f;
        goalCell = -1;
    }

    private Vector3 TransformPositionOrZero() => GameObjectOrNull is null ? Vector3.Zero : Transform.Position;
}
