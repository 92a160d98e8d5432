using System.Numerics;

namespace OneGun.Engine;

/// <summary>
/// Steering along a path: an agent heads for its next corner, turns into the next leg as far ahead
/// as a turn at its speed and turn rate needs, slows for sharp corners, brakes to land exactly on the
/// end, never heads back for a corner it has passed, and plans again when pushed out of sight of it.
/// </summary>
public sealed partial class NavigationWorld
{
    // A corner counts as reached this close at the least (units); faster agents turn in earlier.
    private const float CornerReach = 0.1f;
    // The farthest before a corner an agent turns into the next leg (units): sharper corners are
    // taken slower so that the turn fits within it.
    private const float TurnInLimit = 1f;
    // Slowest speed at a corner (units per second): a U-turn nearly stops, then walks back.
    private const float CornerMinSpeed = 0.3f;
    // Heading turn on one corner after which the agent gives the corner up and takes the next leg (radians):
    // whatever pushed it about, it never circles a point.
    private const float GiveUpTurn = 1.5f * MathF.PI;
    // How far ahead in time a dodge is checked for keeping the next corner in sight (seconds).
    private const float AvoidSightAhead = 0.25f;

    private void Steer(NavGrid g, int index, NavMeshAgent a, float dt)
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
                    // Heading back the way it runs: nearly stop, then walk back, as at a U-turn corner,
                    // instead of swinging round in a wide arc at speed.
                    if (Vector3.Dot(Flat(a.velocity), dir) < 0f) s = MathF.Min(s, CornerMinSpeed);
                    desired = dir / len * s;
                }
            }
            var dodge = holding ? desired : Avoid(index, a, desired);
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
        if (toEnd && a.RemainingDistance - a.StoppingDistance <= 1e-5f)
        {
            a.velocity = Vector3.Zero;
            // Settled short of the goal (it ran past it or began to circle it) and now at rest: the
            // rest of the way is a straight walk from a standstill, which always arrives, or a fresh
            // path where the straight way is not clear.
            if (FlatDistance(a.corners[^1], a.endGoal) > 1e-3f)
            {
                if (g.Clear(a.position, a.endGoal)) StraightLeg(a, a.endGoal, a.goalCell, fresh: true);
                else if (a.hasDestination)
                {
                    a.ClearPath();
                    Plan(a, a.destination);
                }
            }
        }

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
}
