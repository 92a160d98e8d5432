using System.Numerics;

namespace OneGun.Engine.Tests.Navigation;

/// <summary>
/// Agents at a bot's tuning never stand about when they have somewhere to go: a new goal given right
/// after a corner or behind the agent is reached, sharp turns in a row are walking rather than a circle
/// to stop for, and an agent held still is not shoved by others.
/// </summary>
public class NavStallTests
{
    private static Scene Open(params NavObstacle[] boxes) => NavTestArena.OpenFloor(boxes);

    private static NavMeshAgent BotAgent(Scene scene, Vector3 at, string name = "bot") => NavTestArena.BotAgent(scene, at, name);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Steps until the agent stands within 0.05 of <paramref name="goal"/> at rest; the frames
    /// it took (-1 when it never got there), and how many frames it stood still short of it.</summary>
    private static (int Frames, int Standing) Arrive(Scene scene, NavMeshAgent agent, Vector3 goal, float seconds = 4f)
    {
        int standing = 0;
        var prev = agent.Transform.Position;
        for (int f = 0; f < seconds * 60; f++)
        {
            NavTestArena.Step(scene);
            var p = agent.Transform.Position;
            if (NavTestArena.Flat(p, goal) < 0.05f && agent.Velocity == Vector3.Zero) return (f, standing);
            if (NavTestArena.Flat(p, prev) < 1e-4f) standing++;
            prev = p;
        }
        return (-1, standing);
    }

    /// <summary>A hunter at the origin whose quarry runs round it (radius 1.5 at 4 u/s), stepped until
    /// the hunter has stopped for the circle.</summary>
    private static (Scene Scene, NavMeshAgent Hunter, NavCornerTests.CirclingQuarry Quarry) HunterStoppedByACircle()
    {
        var scene = Open();
        var hunter = BotAgent(scene, Vector3.Zero, "hunter");
        var quarry = scene.CreateObject("quarry").AddComponent<NavCornerTests.CirclingQuarry>();
        quarry.Hunter = hunter;
        quarry.Radius = 1.5f;
        quarry.Speed = 4f;
        for (int f = 0; scene.Navigation.CircleStopCount == 0 && f < 600; f++) NavTestArena.Step(scene);
        Assert.True(scene.Navigation.CircleStopCount > 0, "the hunter stopped for the circle");
        return (scene, hunter, quarry);
    }

    // A 2 by 2 box at the origin, across the straight way along x: paths bend round its corners.
    private static readonly NavObstacle Block = new(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));

    [Theory]
    // behind: how far behind the agent the new goal lies, along its heading; aside: to its left
    [InlineData(0.3f, 0f)]
    [InlineData(0.6f, 0f)]
    [InlineData(0.9f, 0f)]
    [InlineData(0.5f, -0.4f)]
    [InlineData(0.7f, -0.8f)]
    public void ANewGoalJustBehindTheAgentRightAfterACornerIsReached(float behind, float aside)
    {
        var scene = Open(Block);
        var agent = BotAgent(scene, new Vector3(-5f, 0f, 0.5f));
        agent.Destination = new Vector3(5f, 0f, -2f);
        Assert.True(agent.corners.Count == 2, "the way round the box has one corner");
        // Run until the first corner is taken and the agent is a little past it on the next leg.
        var corner = agent.corners[0];
        int f = 0;
        while ((agent.cornerIndex == 0 || NavTestArena.Flat(agent.SurfacePosition, corner) < 1.2f) && f++ < 600) NavTestArena.Step(scene);
        var v = Flat(agent.Velocity);
        Assert.True(v.Length() > 2f, $"running at {v.Length()}");
        var fwd = Vector3.Normalize(v);
        var left = new Vector3(-fwd.Z, 0f, fwd.X);
        var goal = agent.SurfacePosition - fwd * behind + left * aside;
        Assert.True(scene.Navigation.IsLineWalkable(agent.SurfacePosition, goal));

        agent.Destination = goal;
        var (frames, standing) = Arrive(scene, agent, goal);

        Assert.True(frames >= 0, $"stands {NavTestArena.Flat(agent.Transform.Position, goal)} from its goal, {standing} frames still");
        Assert.True(frames < 60, $"took {frames} frames for {behind} units");
        Assert.True(standing < 6, $"stood still {standing} frames on the way");
    }

    [Theory]
    [InlineData(-3f, 3f)] // in straight sight of where it stopped
    [InlineData(3f, 0f)]  // behind the box from there
    public void AWalkSettledShortOfItsGoalWalksOnOnceAtRest(float goalX, float goalZ)
    {
        // An agent that ran past its end or began to circle it ends its walk where it can stop; once
        // at rest there it walks the rest of the way instead of standing short of the goal.
        var scene = Open(Block);
        var agent = BotAgent(scene, new Vector3(-3f, 0f, -3f));
        var goal = new Vector3(goalX, 0f, goalZ);
        agent.Destination = goal;
        NavTestArena.Step(scene);
        // Settled: the path ends where the agent stands now.
        agent.corners.Clear();
        agent.corners.Add(agent.SurfacePosition);
        agent.cornerIndex = 0;
        var (frames, _) = Arrive(scene, agent, goal);
        Assert.True(frames >= 0, $"stands {NavTestArena.Flat(agent.Transform.Position, goal)} from its goal");
    }

    [Theory]
    [InlineData(-8f, 3f)]
    [InlineData(-8f, 2.5f)]
    [InlineData(-6f, 4f)]
    public void ANewGoalInSightDropsTheCornersOfTheOldPath(float goalX, float goalZ)
    {
        // Heading round the box for a goal beyond it; a new goal back the way it came, in straight sight:
        // it turns for it at once instead of creeping on towards the old corner first.
        var scene = Open(Block);
        var agent = BotAgent(scene, new Vector3(-6f, 0f, 0.3f));
        agent.Destination = new Vector3(6f, 0f, 0.3f);
        NavTestArena.Step(scene, 30);
        Assert.Equal(0, agent.cornerIndex);
        var corner = agent.SteeringTarget;
        var goal = new Vector3(goalX, 0f, goalZ);

        agent.Destination = goal;
        Assert.True(NavTestArena.Flat(agent.SteeringTarget, goal) < 0.01f, $"heads for {agent.SteeringTarget}");
        // Braking from a run takes a quarter of a second; after that it only ever leaves the old corner.
        NavTestArena.Step(scene, 15);
        float before = NavTestArena.Flat(agent.SurfacePosition, corner), nearest = before;
        for (int i = 0; i < 45; i++)
        {
            NavTestArena.Step(scene);
            nearest = MathF.Min(nearest, NavTestArena.Flat(agent.SurfacePosition, corner));
        }
        Assert.True(nearest > before - 0.02f, $"crept from {before} to {nearest} of the old corner");
        var (frames, _) = Arrive(scene, agent, goal);
        Assert.True(frames >= 0 && frames < 180, $"took {frames} more frames");
    }

    [Theory]
    [InlineData(135f, 120f)]
    [InlineData(135f, 135f)]
    [InlineData(135f, 150f)]
    [InlineData(-135f, -150f)]
    public void TwoSharpTurnsInARowAreWalkingNotACircle(float first, float second)
    {
        // Running straight, then sent off turned by the first angle (left for positive), then, once it
        // runs the new way, by the second the same way round: it never stops to brake out of a circle.
        var scene = Open();
        var agent = BotAgent(scene, new Vector3(-10f, 0f, -6f));
        agent.Destination = new Vector3(12f, 0f, -6f);
        NavTestArena.Step(scene, 45);
        int standing = 0;
        foreach (float turn in new[] { first, second })
        {
            var v = Flat(agent.Velocity);
            float heading = MathF.Atan2(v.Z, v.X) + turn * MathF.PI / 180f;
            var goal = agent.SurfacePosition + new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * 6f;
            agent.Destination = goal;
            var prev = agent.Transform.Position;
            for (int i = 0; i < 30; i++)
            {
                NavTestArena.Step(scene);
                if (NavTestArena.Flat(agent.Transform.Position, prev) < 1e-4f) standing++;
                prev = agent.Transform.Position;
            }
        }
        NavTestArena.Step(scene, 60);
        Assert.Equal(0, scene.Navigation.CircleStopCount);
        Assert.True(standing == 0, $"stood still {standing} frames");
    }

    [Theory]
    // where along x the wall stands, and the goal beyond it (x, z); mirrored by side
    [InlineData(0.5f, -2f, 0f, 1f)]
    [InlineData(0.5f, -2f, 0f, -1f)]
    [InlineData(2f, -1f, -3f, 1f)]
    [InlineData(-1f, -3f, 6f, -1f)]
    public void TurningBackAndRoundTheEndOfAWallIsWalkingNotACircle(float wallX, float goalX, float goalZ, float side)
    {
        // Running along +x past the end of a wall that stands across the way behind it, then sent to a
        // goal on the wall's far side: it turns back and swings round the wall's end, the same way
        // round both times, then walks on. It nearly stops to turn back instead of swinging round at
        // speed, so the walk comes nowhere near what the circle watch takes for a circle (240° within
        // two seconds at walking speed), which a crowd's pushes could then make one; it never stops
        // to brake out of a circle.
        var wall = new NavObstacle(new Vector3(wallX, 1f, 2f * side), new Vector3(0.4f, 2f, 16f));
        var scene = Open(wall);
        var agent = BotAgent(scene, new Vector3(wallX + 1.5f, 0f, -3f * side));
        agent.Destination = new Vector3(15f, 0f, -3f * side);
        NavTestArena.Step(scene, 40);
        Assert.True(Flat(agent.Velocity).Length() > 5f, "running");
        var goal = new Vector3(goalX, 0f, goalZ * side);
        agent.Destination = goal;
        Assert.True(agent.corners.Count >= 2, "the way leads round the wall's end");
        var track = new List<Vector3> { agent.Transform.Position };
        int frames = -1;
        for (int f = 0; f < 6 * 60 && frames < 0; f++)
        {
            NavTestArena.Step(scene);
            track.Add(agent.Transform.Position);
            if (NavTestArena.Flat(agent.Transform.Position, goal) < 0.05f && agent.Velocity == Vector3.Zero) frames = f;
        }
        Assert.Equal(0, scene.Navigation.CircleStopCount);
        Assert.True(frames >= 0, $"stands {NavTestArena.Flat(agent.Transform.Position, goal)} from its goal");
        float swing = NavCornerTests.WorstCircle(track);
        Assert.True(swing < 200f, $"swung {swing}° within two seconds");
    }

    [Fact]
    public void AfterACircleStopANewFarGoalIsWalkedAtOnce()
    {
        // A hunter stops for a quarry running round it, then turns to another one far off: the turns
        // made round the first say nothing about the new walk, so it does not stand until they age.
        var (scene, hunter, quarry) = HunterStoppedByACircle();
        quarry.Enabled = false;
        var goal = new Vector3(12f, 0f, 12f);
        hunter.Destination = goal;
        int standing = 0;
        var prev = hunter.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            NavTestArena.Step(scene);
            if (NavTestArena.Flat(hunter.Transform.Position, prev) < 1e-4f) standing++;
            prev = hunter.Transform.Position;
        }
        Assert.True(standing <= 8, $"stood {standing} frames before walking to the new goal");
        Assert.True(NavTestArena.Flat(hunter.Transform.Position, Vector3.Zero) > 2f, "it walked off");
    }

    [Theory]
    [InlineData(0f, 0f)]     // the quarry stops dead where it is
    [InlineData(5.5f, 0f)]   // it runs off in a straight line, away from the hunter's side
    [InlineData(5.5f, 1f)]   // or out past the hunter
    public void AHunterStoppedByACircleChasesAQuarryThatNoLongerRunsRoundIt(float runSpeed, float outward)
    {
        // A quarry running round the hunter makes it stop rather than circle; once the quarry stands
        // or runs off straight, the hunter goes for it at once instead of standing while the turns
        // made round it age out of the watch.
        var (scene, hunter, quarry) = HunterStoppedByACircle();
        // The quarry leaves the circle along its tangent (tilted outward by the given share).
        quarry.Enabled = false;
        var at = quarry.Transform.Position;
        var radial = Vector3.Normalize(Flat(at));
        var tangent = new Vector3(-radial.Z, 0f, radial.X);
        var run = Vector3.Normalize(tangent + radial * outward) * runSpeed;
        int standing = 0;
        var prev = hunter.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            at += run / 60f;
            quarry.Transform.Position = at;
            hunter.SetDestination(at);
            NavTestArena.Step(scene);
            var p = hunter.Transform.Position;
            if (NavTestArena.Flat(p, prev) < 1e-4f && NavTestArena.Flat(p, at) > 0.1f) standing++;
            prev = p;
        }
        Assert.True(standing <= 10, $"stood {standing} frames short of a quarry no longer going round it");
        Assert.True(NavTestArena.Flat(hunter.Transform.Position, at) < 4f, $"{NavTestArena.Flat(hunter.Transform.Position, at)} behind its quarry");
    }

    [Fact]
    public void AnAgentStoppedForACircleIsNotShovedRoundByOthers()
    {
        // A hunter stands stopped while its quarry runs round it; others crowding onto its spot do not
        // push it about (each push would turn it further round the circle it stopped for).
        var (scene, hunter, quarry) = HunterStoppedByACircle();
        for (int f = 0; hunter.Velocity != Vector3.Zero && f < 60; f++) NavTestArena.Step(scene);
        var at = hunter.Transform.Position;
        var others = new List<NavMeshAgent>();
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f + 0.3f;
            var o = BotAgent(scene, at + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.2f, "o" + i);
            o.Destination = at;
            others.Add(o);
        }
        int held = 0;
        float closest = float.MaxValue;
        for (; held < 30 && hunter.inCircle; held++)
        {
            NavTestArena.Step(scene);
            if (!hunter.inCircle) break;
            Assert.Equal(at, hunter.Transform.Position);
            foreach (var o in others) closest = MathF.Min(closest, NavTestArena.Flat(o.Transform.Position, at));
        }
        Assert.True(held >= 10, $"held {held} frames");
        Assert.True(closest < 2f * NavTestArena.BotBody + 0.05f, $"nobody came near ({closest})"); // they did run into it
    }

    [Fact]
    public void AStoppedAgentIsNotShovedByOthersWalkingIntoIt()
    {
        // One agent stands stopped (as the armed bot does during its blow) where six others all want to be.
        var scene = Open();
        var held = BotAgent(scene, new Vector3(0f, 0f, 0f), "held");
        held.IsStopped = true;
        var others = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f + 0.2f;
            var o = BotAgent(scene, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (3f + 0.5f * i), "o" + i);
            o.Destination = Vector3.Zero; // everybody for the spot the held one stands on
            others.Add(o);
        }
        var at = held.Transform.Position;
        float closest = float.MaxValue;
        for (int f = 0; f < 180; f++)
        {
            NavTestArena.Step(scene);
            Assert.Equal(at, held.Transform.Position);
            foreach (var o in others) closest = MathF.Min(closest, NavTestArena.Flat(o.Transform.Position, at));
        }
        Assert.True(closest < 2f * NavTestArena.BotBody + 0.05f, $"nobody came near ({closest})"); // they did run into it
    }
}
