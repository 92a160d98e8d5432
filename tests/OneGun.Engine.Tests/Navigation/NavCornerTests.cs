using System.Numerics;

namespace OneGun.Engine.Tests.Navigation;

/// <summary>
/// Agents at a bot's tuning (5.5 u/s, 720°/s, 24 u/s², a 0.35 body) going round obstacles: they turn
/// into the next leg before a corner instead of circling it, and their body never reaches into a box.
/// </summary>
public class NavCornerTests
{
    private const float Speed = NavTestArena.BotSpeed, Body = NavTestArena.BotBody;

    private static NavMeshAgent BotAgent(Scene scene, Vector3 at, string name = "bot") => NavTestArena.BotAgent(scene, at, name);

    private static Scene Open(params NavObstacle[] boxes) => NavTestArena.OpenFloor(boxes);

    /// <summary>Follows one path frame by frame: the heading's signed turn (its largest swing either way
    /// from the start), the total turning, the nearest the body came to any box, and whether it arrived.</summary>
    private sealed record Walk(float MaxSwingDegrees, float TotalTurnDegrees, float Closest, bool Arrived, int Frames);

    private static Walk Follow(Scene scene, NavMeshAgent agent, Vector3 dest, NavObstacle[] boxes, float seconds = 12f)
    {
        agent.Destination = dest;
        Assert.True(agent.HasPath);
        var prev = agent.Transform.Position;
        Vector3? lastStep = null;
        float signed = 0f, maxSwing = 0f, total = 0f, closest = float.MaxValue;
        int f = 0;
        for (; f < seconds * 60; f++)
        {
            NavTestArena.Step(scene);
            var p = agent.Transform.Position;
            foreach (var b in boxes) closest = MathF.Min(closest, NavTestArena.DistanceToFootprint(b, p));
            var step = new Vector3(p.X - prev.X, 0f, p.Z - prev.Z);
            if (step.Length() > 1e-3f)
            {
                if (lastStep is { } ls)
                {
                    float turn = MathF.Atan2(ls.X * step.Z - ls.Z * step.X, ls.X * step.X + ls.Z * step.Z) * 180f / MathF.PI;
                    signed += turn;
                    total += MathF.Abs(turn);
                    maxSwing = MathF.Max(maxSwing, MathF.Abs(signed));
                }
                lastStep = step;
            }
            prev = p;
            if (NavTestArena.Flat(p, dest) < 0.02f && agent.Velocity == Vector3.Zero) return new Walk(maxSwing, total, closest, true, f);
        }
        return new Walk(maxSwing, total, closest, false, f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(150f)]
    [InlineData(180f)] // a U-turn round the end of the wall
    public void TurnsRoundTheEndOfALongWallWithoutALoop(float turnDegrees)
    {
        // The way in runs along +x to the wall's end at the origin, the way out leaves it turned left by
        // the angle; the wall (12 long, 0.4 thick) lies inside the turn, along the bisector, so the
        // straight line from start to goal crosses it.
        const float leg = 8f;
        var din = Vector3.UnitX;
        float a = turnDegrees * MathF.PI / 180f;
        var dout = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        var along = turnDegrees >= 179f ? -din : Vector3.Normalize(dout - din);
        var side = new Vector3(-along.Z, 0f, along.X);
        var wall = new NavObstacle(along * 6f + Vector3.UnitY, new Vector3(12f, 2f, 0.4f), -MathF.Atan2(along.Z, along.X) * 180f / MathF.PI);
        var start = -din * leg;
        var goal = dout * leg;
        if (turnDegrees >= 179f) { start = along * leg + side * 1.2f; goal = along * leg - side * 1.2f; }
        var scene = Open(wall);
        var agent = BotAgent(scene, start);
        Assert.False(scene.Navigation.IsLineWalkable(start, goal));

        var walk = Follow(scene, agent, goal, new[] { wall });

        Assert.True(walk.Arrived, $"ended at {agent.Transform.Position} after {walk.Frames} frames");
        Assert.True(walk.MaxSwingDegrees < 360f, $"the heading swung {walk.MaxSwingDegrees}° one way: a loop");
        Assert.True(walk.TotalTurnDegrees < turnDegrees + 75f, $"turned {walk.TotalTurnDegrees}° in all for a {turnDegrees}° corner");
        Assert.True(walk.Closest >= Body - 1e-3f, $"the body came within {walk.Closest} of the wall");
    }

    [Theory]
    [InlineData(-7f, -4f, 7f, 4f)]    // from the far left round the wall's right end
    [InlineData(-12f, -1f, -12f, 1f)] // hairpin round the left end
    [InlineData(12f, 3f, -3f, -3f)]   // from the right round the right end, back under the wall
    public void NeverTurnsMoreThanAFullCircleAlongOnePathRoundTheMiddleWall(float sx, float sz, float dx, float dz)
    {
        var scene = NavTestArena.Scene(BotSurface());
        var agent = BotAgent(scene, new Vector3(sx, 0f, sz));
        var walk = Follow(scene, agent, new Vector3(dx, 0f, dz), NavTestArena.Boxes, 15f);
        Assert.True(walk.Arrived, $"ended at {agent.Transform.Position}");
        Assert.True(walk.MaxSwingDegrees < 360f, $"the heading swung {walk.MaxSwingDegrees}°");
        Assert.True(walk.Closest >= Body - 1e-3f, $"the body came within {walk.Closest} of a box");
    }

    private static NavSurfaceSource BotSurface()
    {
        var s = NavTestArena.Source();
        s.AgentRadius = Body;
        return s;
    }

    [Theory]
    [InlineData(0f, -3f, -3f, 3f, 3f)]      // diagonally past a square box's corner
    [InlineData(0f, -3f, 0.2f, 3f, -0.2f)]  // grazing a corner almost along a face
    [InlineData(45f, -3f, -1f, 3f, 1f)]     // past the corner of a box turned 45°
    [InlineData(30f, -2.5f, 2.5f, 2.5f, -2.5f)]
    [InlineData(0f, 3f, 3f, 1.3f, 0.9f)]       // sent to a point just off the corner: it stops clear of it
    [InlineData(0f, -3f, -3f, -1.0f, -0.64f)]  // the opposite corner
    [InlineData(0f, 3f, -3f, 1.25f, -0.6f)]
    public void ABodyGoingPastABoxCornerStaysOutsideTheBox(float yaw, float sx, float sz, float dx, float dz)
    {
        // The box's corner sits where the grid's cells put a cell centre just clear and the cell's far
        // corner well inside the clearance.
        var box = new NavObstacle(new Vector3(0.13f, 1f, 0.11f), new Vector3(2.1f, 2f, 1.3f), yaw);
        var scene = Open(box);
        var agent = BotAgent(scene, new Vector3(sx, 0f, sz));
        var walk = Follow(scene, agent, new Vector3(dx, 0f, dz), new[] { box });
        Assert.True(walk.Closest >= Body - 1e-3f, $"the body reached {Body - walk.Closest} into the box");
        NavTestArena.Step(scene, 120);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(NavTestArena.DistanceToFootprint(box, agent.Transform.Position) >= Body - 1e-3f);
    }

    [Fact]
    public void AgentsCrowdingIntoTheCornerBetweenTwoBoxesStayOutsideBoth()
    {
        // An L of two boxes; six agents sent to the inside corner push each other about there.
        var boxes = new[]
        {
            new NavObstacle(new Vector3(0f, 1f, 2f), new Vector3(6f, 2f, 1f)),
            new NavObstacle(new Vector3(2.5f, 1f, -1f), new Vector3(1f, 2f, 5f)),
        };
        var scene = Open(boxes);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++)
        {
            var a = BotAgent(scene, new Vector3(-6f + i * 0.9f, 0f, -6f + (i % 2) * 1.5f), "bot" + i);
            a.Destination = new Vector3(2f, 0f, 1.5f);
            agents.Add(a);
        }
        float closest = float.MaxValue;
        for (int f = 0; f < 60 * 6; f++)
        {
            NavTestArena.Step(scene);
            foreach (var a in agents)
                foreach (var b in boxes)
                    closest = MathF.Min(closest, NavTestArena.DistanceToFootprint(b, a.Transform.Position));
        }
        Assert.True(closest >= Body - 1e-3f, $"a body reached {Body - closest} into a box");
        Assert.True(agents.Min(a => NavTestArena.Flat(a.Transform.Position, new Vector3(2f, 0f, 1.5f))) < 1f); // they got there
    }

    [Fact]
    public void APlaceOrSampleNearABoxCornerIsClearOfIt()
    {
        var box = new NavObstacle(new Vector3(0.13f, 1f, 0.11f), new Vector3(2.1f, 2f, 1.3f), 20f);
        var scene = Open(box);
        for (float x = -2f; x <= 2f; x += 0.07f)
            for (float z = -1.6f; z <= 1.6f; z += 0.09f)
            {
                var at = new Vector3(x, 0f, z);
                Assert.True(scene.Navigation.SamplePosition(at, 5f, 1, out var hit));
                Assert.True(NavTestArena.DistanceToFootprint(box, hit.Position) >= Body - 1e-3f, $"sampled {hit.Position} for {at}");
            }
        var agent = BotAgent(scene, new Vector3(1.2f, 0f, 0.9f));
        Assert.True(NavTestArena.DistanceToFootprint(box, agent.Transform.Position) >= Body - 1e-3f);
        Assert.True(agent.Warp(new Vector3(-1.1f, 0f, -0.7f)));
        Assert.True(NavTestArena.DistanceToFootprint(box, agent.Transform.Position) >= Body - 1e-3f);
    }

    /// <summary>Moves its object round a circle and keeps the hunter's destination on it, as a quarry
    /// running round the armed bot would.</summary>
    internal sealed class CirclingQuarry : Behaviour
    {
        public NavMeshAgent? Hunter;
        public Vector3 Centre;
        public float Radius, Speed, Angle;
        protected internal override void Update()
        {
            Angle += Speed / Radius * Time.Delta;
            Transform.Position = Centre + new Vector3(MathF.Cos(Angle), 0f, MathF.Sin(Angle)) * Radius;
            Hunter!.SetDestination(Transform.Position);
        }
    }

    /// <summary>The largest heading swing one way within any two seconds of the agent's moves at walking
    /// speed (jolts of more than 30° in one frame not counted), in degrees.</summary>
    internal static float WorstCircle(List<Vector3> track)
    {
        var turns = new List<float>();
        Vector3? last = null;
        for (int i = 1; i < track.Count; i++)
        {
            var step = track[i] - track[i - 1];
            step.Y = 0f;
            float turn = 0f;
            if (step.Length() >= 1f / 60f)
            {
                if (last is { } l)
                {
                    turn = MathF.Atan2(l.X * step.Z - l.Z * step.X, l.X * step.X + l.Z * step.Z) * 180f / MathF.PI;
                    if (MathF.Abs(turn) > 30f) turn = 0f;
                }
                last = step;
            }
            turns.Add(turn);
        }
        float worst = 0f, sum = 0f;
        for (int i = 0; i < turns.Count; i++)
        {
            sum += turns[i];
            if (i >= 120) sum -= turns[i - 120];
            worst = MathF.Max(worst, MathF.Abs(sum));
        }
        return worst;
    }

    [Theory]
    [InlineData(1.5f, 4f)]   // a quarry running round the hunter close by
    [InlineData(3f, 5f)]
    public void AHunterWhoseQuarryRunsRoundItNeverGoesRoundInACircle(float radius, float speed)
    {
        var scene = Open();
        var hunter = BotAgent(scene, new Vector3(0f, 0f, 0f), "hunter");
        hunter.Speed = Speed * 0.815f; // armed
        var quarry = scene.CreateObject("quarry").AddComponent<CirclingQuarry>();
        quarry.Hunter = hunter;
        quarry.Centre = Vector3.Zero;
        quarry.Radius = radius;
        quarry.Speed = speed;
        var track = new List<Vector3>();
        for (int f = 0; f < 60 * 12; f++)
        {
            NavTestArena.Step(scene);
            track.Add(hunter.Transform.Position);
        }
        Assert.True(WorstCircle(track) < 360f, $"swung {WorstCircle(track)}° within two seconds");
        Assert.True(scene.Navigation.CircleStopCount > 0); // it did stop rather than go round
        Assert.True(track.Max(p => p.Length()) > 0.5f);    // and it did hunt
    }
}
