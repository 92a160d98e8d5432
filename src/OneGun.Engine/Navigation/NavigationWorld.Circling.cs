using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Circle detection: an agent whose real moves swing most of a circle within two seconds brakes to a
/// halt and plans afresh, and one going round its end point ends its walk where it can stop.
/// </summary>
public sealed partial class NavigationWorld
{
    // A circle: this much heading turn one way (radians) within this many frames of moves at walking
    // speed (units per second); larger turns in one frame are jolts and do not count.
    private const float CircleTurn = 4f / 3f * MathF.PI;
    private const float CircleBrakeFactor = 2f;
    private const int CircleWindowFrames = 120;
    private const float CircleMinSpeed = 1f;
    private const float CircleMaxTurnPerFrame = 30f * MathF.PI / 180f;
    // Going round a point: of the way walked within the window, less than this share brought the
    // agent nearer the point it heads for.
    private const float OrbitProgressShare = 0.35f;
    // This much turning one way within the window is a circle however much nearer it got: more than
    // two sharp turns (at most 150° each) and short of a full turn.
    private const float CircleTurnAnyway = 5f / 3f * MathF.PI;
    // A stopped agent whose destination goes on round it faster than this (radians per second) is
    // still being circled by its quarry, and stays put; slower, it walks again.
    private const float GoalRoundSpeed = MathF.PI / 3f;
    // Walking on from a circle stop, this much more turning the same way while those turns still
    // count stops it again (radians): together short of a full turn.
    private const float RestartTurn = MathF.PI / 3f;
    // Another agent this much short of touching is against the agent (units).
    private const float AgainstSlack = 0.1f;

    /// <summary>
    /// Keeps the heading turns of the agent's real moves this frame (its own step, slides and the
    /// pushes of others) over the last <see cref="CircleWindowFrames"/> frames, with how far it walked
    /// and how much nearer that brought it to the point it heads for. Once the turns add up to
    /// <see cref="CircleTurn"/> one way while the walking brought it hardly any nearer (less than
    /// <see cref="OrbitProgressShare"/> of the way walked), or up to <see cref="CircleTurnAnyway"/>
    /// whatever the walking brought, the agent is going round in a circle
    /// whatever the cause (a crowd, a dodge, a corner taken wide, a quarry running round it): it
    /// brakes to a halt on a straight line and plans its way afresh from where it stopped. At rest it
    /// walks on at once unless its destination goes on round it (a quarry still circling it) or
    /// another agent stands against it on the way it would leave; walking on, only turning a further
    /// <see cref="RestartTurn"/> the same way while the first turns still count stops it again, so
    /// the two together stay short of a full circle. Two sharp turns in a row each walk on towards
    /// the next point: that is walking, not a circle.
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
        // How much nearer this frame's move brought the agent to the point it heads for; when that
        // point jumps (a corner taken, a new goal) the frame says nothing either way.
        float walked = move.Length(), progress = 0f;
        var target = a.hasPath && a.corners.Count > 0 ? a.corners[a.cornerIndex] : a.position;
        if (a.hasPath && FlatDistance(target, a.lastTarget) <= NewGoalDistance)
            progress = FlatDistance(a.frameStart, a.lastTarget) - FlatDistance(a.position, target);
        a.lastTarget = target;
        var ring = a.circleRing ??= new NavMeshAgent.CircleFrame[CircleWindowFrames];
        int k = a.turnNext;
        ref var frame = ref ring[k];
        a.turnSum += turn - frame.Turn;
        a.walkSum += walked - frame.Walk;
        a.progressSum += progress - frame.Progress;
        frame.Turn = turn;
        frame.Walk = walked;
        frame.Progress = progress;
        a.turnNext = (k + 1) % CircleWindowFrames;
        float swing = MathF.Abs(a.turnSum);
        bool orbit;
        if (a.releasedSwing > 0f)
        {
            // Walking on from a circle stop while its turns still count: only turning on further the
            // same way is another circle. The turns ageing out lower the mark.
            a.releasedSwing = swing < CircleTurn ? 0f : MathF.Min(a.releasedSwing, swing);
            orbit = a.releasedSwing > 0f && swing >= a.releasedSwing + RestartTurn;
        }
        else orbit = swing >= CircleTurnAnyway || (swing >= CircleTurn && a.progressSum < OrbitProgressShare * a.walkSum);
        // The turns stay counted: while it is held, until they have aged out of the window (or a new
        // goal starts a new walk), more of the same holds it again.
        if (!orbit) { a.inCircle = false; return; }
        a.circleGoalAge += dt;
        if (a.holdTime > 0f) return;
        if (a.inCircle)
        {
            // At rest after a circle stop, with a fresh path from here: a goal that stays put (or a
            // quarry no longer running round) is walked to at once, unless others stand in the way.
            if (!GoalRunsRound(a) && !WayAheadTaken(a)) { a.releasedSwing = swing; a.inCircle = false; return; }
        }
        else
        {
            CircleStopCount++;
            a.releasedSwing = 0f;
            a.circleGoal = a.destination;
            a.circleGoalAge = 0f;
        }
        a.inCircle = true;
        a.holdTime = MathF.Max(0.05f, Flat(a.velocity).Length() / (CircleBrakeFactor * MathF.Max(a.Acceleration, 0.01f)));
    }

    /// <summary>
    /// Whether the agent's destination, seen from where the agent stands stopped, has moved on round
    /// it the way the agent was circling faster than <see cref="GoalRoundSpeed"/> since it was last
    /// looked at: a quarry still running round the hunter. A destination that stays put never does.
    /// </summary>
    private static bool GoalRunsRound(NavMeshAgent a)
    {
        if (!a.hasDestination) return false;
        var was = Flat(a.circleGoal - a.position);
        var now = Flat(a.destination - a.position);
        if (was.LengthSquared() < 1e-8f || now.LengthSquared() < 1e-8f) return false;
        float moved = MathF.Atan2(was.X * now.Z - was.Z * now.X, was.X * now.X + was.Z * now.Z);
        bool round = moved * MathF.Sign(a.turnSum) > GoalRoundSpeed * a.circleGoalAge;
        a.circleGoal = a.destination;
        a.circleGoalAge = 0f;
        return round;
    }

    /// <summary>Whether another agent stands against this one (within <see cref="AgainstSlack"/> of
    /// touching) on the side its path leads off to: a crowd it would only be pushed round in.</summary>
    private bool WayAheadTaken(NavMeshAgent a)
    {
        if (!a.hasPath || a.corners.Count == 0) return false;
        var way = Flat(a.corners[a.cornerIndex] - a.position);
        var near = bins.Gather(a.position, a.Radius + maxRadius + AgainstSlack, -1);
        for (int k = 0; k < near.Length; k++)
        {
            var o = agents[near[k]];
            if (o == a || !Moves(o)) continue;
            var d = Flat(o.position - a.position);
            float r = a.Radius + o.Radius + AgainstSlack;
            if (d.LengthSquared() < r * r && Vector3.Dot(d, way) > 0f) return true;
        }
        return false;
    }

    /// <summary>Forgets the turns the circle watch has counted: a new goal is a new walk, and the
    /// turns made on the way to the old one say nothing about circling it.</summary>
    private static void ForgetTurns(NavMeshAgent a)
    {
        if (a.circleRing is null) return;
        Array.Clear(a.circleRing);
        a.turnSum = a.walkSum = a.progressSum = a.releasedSwing = 0f;
        a.inCircle = false;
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
}
