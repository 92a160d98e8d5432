using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// A traced check of how the bots walk, present only in traced runs: after every frame it measures,
/// for every living bot, how far its capsule reaches into the arena's boxes (from the boxes' own
/// footprints and the capsule's radius, not from the navigation surface) and whether its heading has
/// swung a full circle one way within two seconds along one path (a bot circling a point instead of
/// walking on). A new decision starts a new path: its destination jumps, where a hunted character
/// only moves it a little each frame.
/// Trace events: "obstacleOverlap" (who, depth in units, at) each time the deepest overlap of the run
/// grows, and "cornerLoop" (who, at, corner, crowded) for every full circle: corner tells whether the
/// bot was heading for a corner of its path rather than the path's end, crowded whether another living
/// bot stood within two body widths (bots jostling for one spot), hunting whether it held the weapon
/// (its destination is the character it hunts, who may run round it). "circleStops" (count) each time
/// the navigation stopped an agent that had begun to go round in a circle.
/// </summary>
public sealed class BotWalkAudit : Behaviour
{
    /// <summary>The window in which a full circle of heading counts as a loop (frames of 1/60 s).</summary>
    public const int LoopWindowFrames = 120;
    // Slower than this a bot is turning on the spot, not walking round anything (units per second).
    private const float WalkingSpeed = 1f;
    // Larger changes of heading in one frame are jolts, not turns (radians).
    private const float MaxTurnPerFrame = 30f * MathF.PI / 180f;
    // A destination that moves farther than this in one frame is a new one (units).
    private const float NewDestination = 0.5f;

    private sealed class Walk
    {
        public Vector3 lastPosition;
        public Vector3 lastDestination;
        public Vector2 lastStep;
        public bool hasStep;
        public readonly float[] turns = new float[LoopWindowFrames];
        public int next;
        public float sum;
    }

    private readonly Dictionary<Transform, Walk> walks = new();
    private readonly List<Vector3> corners = new();
    private GameManager? gm;

    /// <summary>Deepest reach of a living bot's capsule into a box so far (units, 0 when none).</summary>
    public float deepestOverlap;
    /// <summary>Full circles counted so far.</summary>
    public int loops;
    private int circleStops;

    protected override void LateUpdate()
    {
        gm ??= GameManager.INSTANCE;
        if (gm is null || !Scene.Trace.Enabled) return;
        var specs = gm.levelManager.currentEnvironment?.GetComponent<LevelSpecs>();
        var source = specs?.navSurface;
        var bots = gm.botManager.currentBots;
        float dt = Scene.Time.Delta;
        int stops = Scene.Navigation.CircleStopCount;
        if (stops != circleStops)
        {
            circleStops = stops;
            Scene.Trace.Begin("circleStops").Field("count", stops).End();
        }
        for (int i = 0; i < bots.Count; i++)
        {
            var bot = bots[i];
            if (bot is null || bot.GameObject.IsDestroyed) continue;
            var controller = bot.GameObject.GetComponent<BotController>();
            if (controller is null || controller.isDied || controller.agent is not { Enabled: true }) continue;
            var p = bot.Position;
            if (source is not null) MeasureOverlap(bot, p, source);
            TrackHeading(bot, controller.agent, p, controller.agent.Destination, dt);
        }
    }

    private void MeasureOverlap(Transform bot, Vector3 p, NavSurfaceSource source)
    {
        var capsule = bot.GameObject.GetComponent<CapsuleCollider>();
        float radius = capsule?.Radius ?? Tuning.BotCapsuleRadius;
        float deepest = 0f;
        foreach (var o in source.Obstacles)
        {
            float top = o.Center.Y + MathF.Abs(o.Size.Y) * 0.5f;
            if (top <= source.StepHeight) continue; // stepped over
            deepest = MathF.Max(deepest, radius - FootprintDistance(o, p));
        }
        if (deepest > deepestOverlap + 1e-3f)
        {
            deepestOverlap = deepest;
            Scene.Trace.Begin("obstacleOverlap").Field("who", bot.Name).Field("depth", deepest).Field("at", p).End();
        }
    }

    private void TrackHeading(Transform bot, NavMeshAgent agent, Vector3 p, Vector3 destination, float dt)
    {
        if (!walks.TryGetValue(bot, out var w))
        {
            walks[bot] = new Walk { lastPosition = p, lastDestination = destination };
            return;
        }
        if (Vector3.Distance(destination, w.lastDestination) > NewDestination)
        {
            Array.Clear(w.turns);
            w.sum = 0f;
        }
        w.lastDestination = destination;
        var step = new Vector2(p.X - w.lastPosition.X, p.Z - w.lastPosition.Z);
        w.lastPosition = p;
        float turn = 0f;
        if (dt > 0f && step.Length() >= WalkingSpeed * dt)
        {
            if (w.hasStep)
                turn = MathF.Atan2(w.lastStep.X * step.Y - w.lastStep.Y * step.X, Vector2.Dot(w.lastStep, step));
            // A jolt (pushed back by a crowd, a reversal) is not turning round anything: a walker
            // circling a point turns a few degrees a frame.
            if (MathF.Abs(turn) > MaxTurnPerFrame) turn = 0f;
            w.lastStep = step;
            w.hasStep = true;
        }
        w.sum += turn - w.turns[w.next];
        w.turns[w.next] = turn;
        w.next = (w.next + 1) % LoopWindowFrames;
        if (MathF.Abs(w.sum) >= 2f * MathF.PI)
        {
            loops++;
            corners.Clear();
            agent.GetPathCorners(corners);
            bool toCorner = corners.Count > 2 && agent.SteeringTarget != corners[^1];
            Scene.Trace.Begin("cornerLoop").Field("who", bot.Name).Field("at", p)
                .Field("corner", toCorner).Field("crowded", Crowded(bot, p)).Field("hunting", ReferenceEquals(gm!.weaponOwner, bot)).End();
            Array.Clear(w.turns);
            w.sum = 0f;
        }
    }

    private bool Crowded(Transform bot, Vector3 p)
    {
        var bots = gm!.botManager.currentBots;
        float near = 4f * Tuning.BotCapsuleRadius;
        for (int i = 0; i < bots.Count; i++)
        {
            var o = bots[i];
            if (o == bot || o is null || o.GameObject.IsDestroyed) continue;
            var q = o.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < near * near) return true;
        }
        return false;
    }

    /// <summary>Distance on the ground plane from <paramref name="p"/> to the footprint of box <paramref name="o"/> (0 inside).</summary>
    public static float FootprintDistance(NavObstacle o, Vector3 p)
    {
        var rot = MathX.Euler(0f, o.YawDegrees, 0f);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        float px = p.X - o.Center.X, pz = p.Z - o.Center.Z;
        float lx = MathF.Max(0f, MathF.Abs(px * ax.X + pz * ax.Z) - MathF.Abs(o.Size.X) * 0.5f);
        float lz = MathF.Max(0f, MathF.Abs(px * az.X + pz * az.Z) - MathF.Abs(o.Size.Z) * 0.5f);
        return MathF.Sqrt(lx * lx + lz * lz);
    }
}
