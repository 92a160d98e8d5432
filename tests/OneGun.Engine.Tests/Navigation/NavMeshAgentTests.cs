/*
 * Runs NavMeshAgents frame by frame in an arena of box obstacles and checks the motion that
 * results: arrival, speed and turning limits, stopping, avoidance, path reuse and placement on the
 * surface. A test builds its own scene, gives agents a destination, then calls NavTestArena.Step
 * and reads the transform between steps, so no state passes from one test to another. Two small
 * behaviours act inside the step, one zeroing an agent's velocity and one re-targeting an agent at
 * a moving object. Frame budgets are written as 60 times seconds, so they rely on a step of one
 * sixtieth of a second.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Per-frame limits below are computed from this, so it has to equal the time that one
    /// NavTestArena.Step advances. With another step length the measured speeds and turn angles
    /// would be scaled wrongly.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>Sets its agent's velocity to zero every frame, as a bot waiting out the menu does.</summary>
    private sealed class HoldStill : Behaviour
    {
        public NavMeshAgent? Agent;
        /// <summary>
        /// The pattern also skips a null agent, so the component may run a frame before its field
        /// is set.
        /// </summary>
        protected internal override void Update() { if (Agent is { Enabled: true }) Agent.Velocity = Vector3.Zero; }
    }

    /// <summary>Moves its object along a line each frame and re-targets the agent at it, as the armed bot does.</summary>
    private sealed class Quarry : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first step, because Update dereferences it without a check.
        /// </summary>
        public NavMeshAgent? Hunter;
        public Vector3 Velocity;
        protected internal override void Update()
        {
            var p = Transform.Position + Velocity * Time.Delta;
            // At either end the object keeps its place for one frame and turns round, so it never
            // leaves the range of 13 each way if it starts inside. At 4 units a second a step is
            // about 0.067.
            if (p.X > 13f || p.X < -13f) { Velocity = -Velocity; p = Transform.Position; }
            Transform.Position = p;
            Hunter!.SetDestination(p);
        }
    }

    /// <summary>
    /// Checks the position against all boxes on every frame of the walk, since a correct end point
    /// alone would not show a path that cut through an obstacle.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f, 5f)]      // straight through the middle wall: round it
    [InlineData(-9f, 5f, -9f, 15f)]    // behind the box at (-9, 10)
    [InlineData(12f, -14f, 6f, -6f)]   // past the turned box
    public void ReachesADestinationBehindAnObstacleWithoutEnteringIt(float sx, float sz, float dx, float dz)
    {
        var scene = NavTestArena.Scene();
        var agent = NavTestArena.Agent(scene, new Vector3(sx, 0f, sz));
        var dest = new Vector3(dx, 0f, dz);
        agent.Destination = dest;
        Assert.True(agent.HasPath);
        bool arrived = false;
        // Up to 1200 frames, or 20 seconds, ending early on arrival. The loop may also run out,
        // which is why the flag is asserted afterwards.
        for (int f = 0; f < 60 * 20 && !arrived; f++)
        {
            NavTestArena.Step(scene);
            var p = agent.Transform.Position;
            foreach (var box in NavTestArena.Boxes)
                Assert.True(NavTestArena.DistanceToFootprint(box, p) > 0.1f, $"frame {f}: inside the box at {box.Center} ({p})");
            arrived = NavTestArena.Flat(p, dest) < 0.05f;
        }
        Assert.True(arrived, $"ended at {agent.Transform.Position}");
        // The loop ends as soon as the agent is within 0.05, when it may still be braking. Half a
        // second more lets it settle before the tighter 0.01 and the exact zero velocity are
        // checked.
        NavTestArena.Step(scene, 30);
        Assert.True(NavTestArena.Flat(agent.Transform.Position, dest) < 0.01f);
        Assert.True(agent.RemainingDistance < 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    /// <summary>
    /// The run is a straight 24 units along z = -15, so changes in velocity come from speeding up
    /// and braking and not from corners.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 8f)]
    [InlineData(6f, 2f)]
    [InlineData(2f, 40f)]
    public void AcceleratesNoFasterThanItsAccelerationAndNeverExceedsItsSpeed(float speed, float acceleration)
    {
        var scene = NavTestArena.Scene();
        var agent = NavTestArena.Agent(scene, new Vector3(-12f, 0f, -15f));
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.Destination = new Vector3(12f, 0f, -15f);
        var prev = agent.Transform.Position;
        var prevV = Vector3.Zero;
        float top = 0f;
        // Time for the whole walk: distance over speed, plus speed over acceleration for the two
        // ramps together, plus two seconds to spare. For speed 6 and acceleration 2 that is 4 + 3
        // + 2 = 9 seconds, or 540 frames.
        int frames = (int)((24f / speed + speed / acceleration + 2f) * 60f);
        for (int f = 0; f < frames; f++)
        {
            NavTestArena.Step(scene);
            var p = agent.Transform.Position;
            // Velocity is taken from the change in position and not from the agent's own figure,
            // so a jump in position shows up as well.
            var v = (p - prev) / Dt;
            Assert.True(v.Length() <= speed + 1e-3f, $"frame {f}: {v.Length()} over {speed}");
            // The length of the velocity change covers braking and sideways change as well as
            // speeding up. At acceleration 8 the limit is about 0.133 a frame.
            Assert.True((v - prevV).Length() <= acceleration * Dt + 1e-3f, $"frame {f}: velocity jumped by {(v - prevV).Length()} from {prevV} to {v} at {p}");
            Assert.Equal(0f, p.Y);
            top = MathF.Max(top, v.Length());
            prev = p; prevV = v;
        }
        // The lower bound keeps an agent that merely crawls from passing. Full speed is reachable
        // in the slowest case too: from 0 to 6 at 2 takes 9 units and braking another 9, out of
        // 24.
        Assert.InRange(top, speed - 0.05f, speed + 1e-3f);
        Assert.True(NavTestArena.Flat(prev, new Vector3(12f, 0f, -15f)) < 0.05f);
    }

    [Theory]
    [InlineData(120f, 90f)]
    [InlineData(360f, 180f)]
    [InlineData(45f, -90f)]
    public void TurnsItsObjectAtItsAngularSpeed(float angularSpeed, float headingDegrees)
    {
        var scene = NavTestArena.Scene();
        var agent = NavTestArena.Agent(scene, new Vector3(-6f, 0f, -12f));
        agent.AngularSpeed = angularSpeed;
        // The heading is measured from +Z, so the expected angles hold only for an agent that
        // starts out facing +Z.
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0f, headingDegrees, 0f));
        agent.Destination = agent.Transform.Position + dir * 6f;
        var start = agent.Transform.Rotation;
        // Frames needed for the whole turn: 90 degrees at 120 a second gives 45, and the slowest
        // case, 90 at 45 a second, gives 120, which fits in the 180 frames of the loop.
        float expectedFrames = MathF.Abs(headingDegrees) / angularSpeed * 60f;
        for (int f = 1; f <= 60 * 3; f++)
        {
            NavTestArena.Step(scene);
            float turned = MathX.Angle(start, agent.Transform.Rotation);
            // Capped at the full heading, so the few frames checked after the turn is complete
            // also catch an overshoot.
            float expected = MathF.Min(angularSpeed * f * Dt, MathF.Abs(headingDegrees));
            Assert.True(MathF.Abs(turned - expected) < 1f, $"frame {f}: turned {turned}, expected {expected}");
            if (f > expectedFrames + 2) break;
        }
        // The angles compared in the loop carry no sign. This check is what tells a left turn from
        // a right one.
        Assert.True(MathX.Angle(agent.Transform.Forward, dir) < 1f);
    }

    [Fact]
    public void ZeroingTheVelocityEveryFrameKeepsItStillWithItsDestination()
    {
        var scene = NavTestArena.Scene();
        var agent = NavTestArena.Agent(scene, new Vector3(0f, 0f, -5f));
        var hold = agent.GameObject.AddComponent<HoldStill>();
        hold.Agent = agent;
        var dest = new Vector3(0f, 0f, 5f);
        agent.SetDestination(dest);
        var start = agent.Transform.Position;
        NavTestArena.Step(scene, 120);
        Assert.Equal(start, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(dest, agent.Destination);
        // Start and goal are 10 apart in a straight line with the wall between them, so the length
        // of a path that goes round must be greater.
        Assert.True(agent.RemainingDistance > 10f);

        // No destination is set again here: the walk has to start from the one kept during the two
        // seconds of holding.
        hold.Enabled = false;
        NavTestArena.Step(scene, 60 * 10);
        Assert.True(NavTestArena.Flat(agent.Transform.Position, dest) < 0.05f);
    }

    [Fact]
    public void TheStoppedFlagBrakesItToAHaltAndClearingItResumes()
    {
        var scene = NavTestArena.Scene();
        var agent = NavTestArena.Agent(scene, new Vector3(-12f, 0f, -15f));
        var dest = new Vector3(12f, 0f, -15f);
        agent.Destination = dest;
        NavTestArena.Step(scene, 60);
        agent.IsStopped = true;
        // Braking from full speed takes speed over acceleration seconds. The two extra frames
        // absorb the rounding down, so the position read next is one at rest.
        NavTestArena.Step(scene, (int)(agent.Speed / agent.Acceleration * 60f) + 2);
        var held = agent.Transform.Position;
        NavTestArena.Step(scene, 60);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        NavTestArena.Step(scene, 60 * 10);
        Assert.True(NavTestArena.Flat(agent.Transform.Position, dest) < 0.05f);
    }

    /// <summary>
    /// The last two values are the x and z where the agent should come to rest, each within 0.3.
    /// For the goal inside the wall at z = -0.2 that is the face at z = -1, on the side the agent
    /// starts from.
    /// </summary>
    [Theory]
    [InlineData(22f, 0f, 5f, 14.5f, 5f)]    // on an island floor nobody can walk to
    [InlineData(2f, 0f, -0.2f, 2f, -1f)]    // inside the middle wall: its nearer face
    public void AnUnreachableDestinationEndsAtTheNearestReachablePoint(float dx, float dy, float dz, float ex, float ez)
    {
        var source = NavTestArena.Source();
        source.AddFloor(new NavFloor(18f, -5f, 26f, 15f, 0f));
        var scene = NavTestArena.Scene(source);
        // Without this check the island case would also pass if the extra floor had never become
        // part of the surface.
        Assert.True(scene.Navigation.SamplePosition(new Vector3(22f, 0f, 5f), 0.1f, 1, out _)); // the island is walkable
        var agent = NavTestArena.Agent(scene, new Vector3(0f, 0f, -8f));
        agent.Destination = new Vector3(dx, dy, dz);
        NavTestArena.Step(scene, 60 * 15);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, ex - 0.3f, ex + 0.3f);
        Assert.InRange(p.Z, ez - 0.3f, ez + 0.3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData(-7f, -16f, 7f, -16f, 7f, -16f, -7f, -16f)]       // head on
    [InlineData(-7f, -16f, 7f, -16f, 0f, -19f, 0f, -13f)]        // at right angles, meeting in the middle
    [InlineData(-7f, -16f, 7f, -16.3f, 7f, -16f, -7f, -15.8f)]   // nearly head on
    public void TwoAgentsCrossingDoNotOverlap(float ax, float az, float adx, float adz, float bx, float bz, float bdx, float bdz)
    {
        var scene = NavTestArena.Scene();
        var a = NavTestArena.Agent(scene, new Vector3(ax, 0f, az), "a");
        var b = NavTestArena.Agent(scene, new Vector3(bx, 0f, bz), "b");
        var da = new Vector3(adx, 0f, adz);
        var db = new Vector3(bdx, 0f, bdz);
        a.Destination = da;
        b.Destination = db;
        float closest = float.MaxValue;
        // Runs the full 12 seconds with no early exit, so the distance is also checked while one
        // agent is at rest and the other still walking.
        for (int f = 0; f < 60 * 12; f++)
        {
            NavTestArena.Step(scene);
            float d = NavTestArena.Flat(a.Transform.Position, b.Transform.Position);
            closest = MathF.Min(closest, d);
            Assert.True(d >= a.Radius + b.Radius - 0.01f, $"frame {f}: {d} apart");
        }
        Assert.True(NavTestArena.Flat(a.Transform.Position, da) < 0.1f, $"a ended at {a.Transform.Position}");
        Assert.True(NavTestArena.Flat(b.Transform.Position, db) < 0.1f, $"b ended at {b.Transform.Position}");
        Assert.True(closest < 3f); // they really met
    }

    [Theory]
    [InlineData(2)] // 24: everybody near enough looked at
    [InlineData(3)] // 36: only the nearest ten, searched for in the bins
    public void ACrowdWalkingHeadOnIntoAnotherStepsAsideBeforeTouchingAndGetsThrough(int columns)
    {
        // Two blocks, each agent facing one of the other block on its own line.
        var scene = NavTestArena.Scene();
        var crowd = new List<(NavMeshAgent Agent, Vector3 Goal)>();
        for (int side = -1; side <= 1; side += 2)
            for (int col = 0; col < columns; col++)
                for (int row = 0; row < 6; row++)
                {
                    // Columns stand at x = 10, 11.5 and 13 on either side, rows from z = -18.5 to
                    // -11. The goal mirrors x, so it is the starting place of an agent in the
                    // other block, which comes the opposite way on the same line.
                    var at = new Vector3(side * (10f + 1.5f * col), 0f, -18.5f + 1.5f * row);
                    var goal = new Vector3(-at.X, 0f, at.Z);
                    var a = NavTestArena.Agent(scene, at, $"bot{crowd.Count}");
                    a.Destination = goal;
                    crowd.Add((a, goal));
                }
        // Ties the two cases to the threshold: 24 agents must not exceed it and 36 must. If the
        // constant moves past either number this fails, instead of both cases quietly testing the
        // same search.
        Assert.Equal(columns > 2, crowd.Count > NavigationWorld.NearestByBins);
        var dodgedEarly = new bool[crowd.Count];
        for (int f = 0; f < 60 * 25; f++)
        {
            NavTestArena.Step(scene);
            for (int i = 0; i < crowd.Count; i++)
            {
                var a = crowd[i].Agent;
                var p = a.Transform.Position;
                float nearest = float.MaxValue;
                for (int j = 0; j < crowd.Count; j++)
                    if (j != i) nearest = MathF.Min(nearest, NavTestArena.Flat(p, crowd[j].Agent.Transform.Position));
                Assert.True(nearest >= 2f * a.Radius - 0.1f, $"frame {f}: {a.GameObject.Name} only {nearest} from another");
                // Turned well aside from the straight line home while still clear of everybody.
                var home = crowd[i].Goal - p;
                var want = a.DesiredVelocity;
                home.Y = 0f;
                // Counts a dodge when the wanted direction is more than 10 degrees off the way
                // home, with at least 0.3 of free space left. The length checks come first because
                // a near-zero vector has no usable direction, and within one unit of the goal the
                // angle says little.
                if (nearest > 2f * a.Radius + 0.3f && want.Length() > 0.5f && home.Length() > 1f
                    && Vector3.Dot(Vector3.Normalize(want), Vector3.Normalize(home)) < MathF.Cos(10f * MathF.PI / 180f))
                    dodgedEarly[i] = true;
            }
        }
        // Three quarters must have dodged: 18 of 24, or 27 of 36.
        Assert.True(dodgedEarly.Count(d => d) >= crowd.Count * 3 / 4, $"only {dodgedEarly.Count(d => d)} of {crowd.Count} stepped aside before touching");
        // Everybody got through the other block, to its own side near where it was going.
        foreach (var (a, goal) in crowd)
        {
            var p = a.Transform.Position;
            Assert.True(MathF.Sign(p.X) == MathF.Sign(goal.X) && MathF.Abs(p.X) > 8f && NavTestArena.Flat(p, goal) < 3f,
                $"{a.GameObject.Name} ended at {p}, not near {goal}");
        }
    }

    [Fact]
    public void AMovingDestinationReusesThePathInsteadOfSearchingEveryFrame()
    {
        var scene = NavTestArena.Scene();
        var hunter = NavTestArena.Agent(scene, new Vector3(0f, 0f, -8f));
        hunter.Speed = 2f;
        var quarry = scene.CreateObject("quarry");
        quarry.Transform.Position = new Vector3(-10f, 0f, 8f);
        var q = quarry.AddComponent<Quarry>();
        q.Hunter = hunter;
        q.Velocity = new Vector3(4f, 0f, 0f);
        // Read before the loop so that searches already counted are left out of the result.
        int before = scene.Navigation.PathSearchCount;
        const int frames = 600;
        for (int f = 0; f < frames; f++)
        {
            NavTestArena.Step(scene);
            foreach (var box in NavTestArena.Boxes)
                Assert.True(NavTestArena.DistanceToFootprint(box, hunter.Transform.Position) > 0.1f);
        }
        int searches = scene.Navigation.PathSearchCount - before;
        // The quarry re-targets the hunter 600 times, yet at most 60 searches are allowed, one per
        // ten frames on average. The lower bound of 1 shows that the counter does register this
        // agent.
        Assert.InRange(searches, 1, frames / 10);
        Assert.True(hunter.Transform.Position.Z > 1f, $"the hunter is still at {hunter.Transform.Position}"); // got round the wall
    }

    [Fact]
    public void AgentsStandOnTheSurfaceAndOnlyMoveWhenEnabledAndActive()
    {
        var scene = NavTestArena.Scene();
        // Starts 3 units above the floor. After stepping, its height must be the floor's 0 plus
        // the base offset, 0.25.
        var agent = NavTestArena.Agent(scene, new Vector3(-12f, 3f, -15f));
        agent.BaseOffset = 0.25f;
        Assert.True(agent.IsOnNavMesh);
        var dest = new Vector3(12f, 0f, -15f);
        agent.Destination = dest;
        NavTestArena.Step(scene, 30);
        Assert.Equal(0.25f, agent.Transform.Position.Y);

        agent.GameObject.SetActive(false);
        var p = agent.Transform.Position;
        NavTestArena.Step(scene, 30);
        Assert.Equal(p, agent.Transform.Position);
        // The destination is not given again, so the walk has to resume from what the agent kept
        // while its object was inactive.
        agent.GameObject.SetActive(true);
        NavTestArena.Step(scene, 30);
        Assert.NotEqual(p, agent.Transform.Position);

        // Disabling the component goes further than the inactive object above: the agent is off
        // the surface, has no path and refuses a new destination.
        agent.Enabled = false; // a dead bot
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.False(agent.SetDestination(dest));
        p = agent.Transform.Position;
        NavTestArena.Step(scene, 60);
        Assert.Equal(p, agent.Transform.Position);

        agent.Transform.Position = new Vector3(0f, 0f, 0f); // inside the wall
        NavTestArena.Step(scene);
        Assert.Equal(new Vector3(0f, 0f, 0f), agent.Transform.Position);
        // While disabled the agent stayed where it was put, inside the wall. Enabling moves it to
        // walkable ground at once, with no step in between, just outside one of the wall's long
        // faces.
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.True(scene.Navigation.IsWalkable(agent.Transform.Position));
        Assert.InRange(MathF.Abs(agent.Transform.Position.Z), 0.99f, 1.3f);
    }

    [Fact]
    public void WarpPlacesTheAgentAndABuildPutsAgentsOnTheNewSurface()
    {
        var scene = NavTestArena.Scene();
        var agent = NavTestArena.Agent(scene, new Vector3(-12f, 0f, -15f));
        Assert.True(agent.Warp(new Vector3(10f, 0f, 15f)));
        Assert.Equal(new Vector3(10f, 0f, 15f), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        var small = new NavSurfaceSource().AddFloor(new NavFloor(-3f, -3f, 3f, 3f, 2f));
        // The new surface replaces the old one under an agent standing at (10, 0, 15), far outside
        // it. The build itself moves the agent to the nearest place, half a unit in from the
        // corner at (3, 3) and up at height 2.
        scene.Navigation.Build(small);
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(2.5f, 2f, 2.5f), agent.Transform.Position, new ToleranceComparer(0.01f));
        Assert.False(agent.HasPath);

        // The reverse order: an agent created before its scene has a surface is off the mesh, and
        // the first build takes it in.
        var noAgentYet = new Scene();
        var early = NavTestArena.Agent(noAgentYet, Vector3.Zero);
        Assert.False(early.IsOnNavMesh);
        noAgentYet.Navigation.Build(NavTestArena.Source());
        Assert.True(early.IsOnNavMesh);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance does not carry over: with 0.01, values at 0 and 0.008 match,
        /// as do 0.008 and 0.016, but 0 and 0.016 do not. A constant is what keeps equal vectors on
        /// equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
