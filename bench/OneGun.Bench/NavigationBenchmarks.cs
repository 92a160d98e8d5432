/*
 * Times three navigation jobs over one fixed arena: building the walkable surface, planning a
 * single path, and stepping a scene of walking agents. Setup builds the surface into two scenes
 * from the same source, one for path queries with no agents in it and one for the agents. The
 * agent scene and its clock carry on from frame to frame, so a measured frame continues the walk
 * begun by the warm-up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using OneGun.Engine;

namespace OneGun.Bench;

/// <summary>Walkable surface build, path queries and agent frames on a 30 by 40 arena with 12 obstacles.</summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private NavSurfaceSource source = null!;
    private Scene pathScene = null!;
    private Scene agentScene = null!;
    private NavMeshAgent hunter = null!;
    /// <summary>
    /// Reused by every path query, so a measured query does not pay for a new list.
    /// </summary>
    private readonly List<Vector3> corners = new(32);
    private float clock;

    public static NavSurfaceSource Arena()
    {
        var s = new NavSurfaceSource { AgentRadius = 0.5f };
        // The walls added next stand just outside this rectangle: one centred at z 20.5 and 1
        // thick starts at z 20, the floor's edge.
        s.AddFloor(new NavFloor(-15f, -20f, 15f, 20f, 0f));
        // Four walls round the floor.
        s.AddObstacle(new Vector3(0f, 1f, -20.5f), new Vector3(31f, 2f, 1f));
        s.AddObstacle(new Vector3(0f, 1f, 20.5f), new Vector3(31f, 2f, 1f));
        s.AddObstacle(new Vector3(-15.5f, 1f, 0f), new Vector3(1f, 2f, 41f));
        s.AddObstacle(new Vector3(15.5f, 1f, 0f), new Vector3(1f, 2f, 41f));
        // Eight boxes inside, some turned.
        s.AddObstacle(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 1f));
        s.AddObstacle(new Vector3(-9f, 0.75f, 10f), new Vector3(3f, 1.5f, 3f));
        s.AddObstacle(new Vector3(9f, 0.75f, -10f), new Vector3(2f, 1.5f, 4f), 45f);
        s.AddObstacle(new Vector3(8f, 1f, 12f), new Vector3(2f, 2f, 2f), 30f);
        s.AddObstacle(new Vector3(-8f, 1f, -8f), new Vector3(4f, 2f, 1f), 60f);
        s.AddObstacle(new Vector3(0f, 1f, -13f), new Vector3(1f, 2f, 6f));
        s.AddObstacle(new Vector3(0f, 1f, 13f), new Vector3(1f, 2f, 6f));
        s.AddObstacle(new Vector3(-10f, 1f, 0f), new Vector3(2f, 2f, 2f), 15f);
        return s;
    }

    [GlobalSetup]
    public void Setup()
    {
        source = Arena();
        pathScene = new Scene();
        pathScene.Navigation.Build(source);

        agentScene = new Scene();
        agentScene.Navigation.Build(source);
        for (int i = 0; i < 10; i++)
        {
            var go = agentScene.CreateObject("bot" + i);
            go.Transform.Position = new Vector3(-12f + (i % 5) * 6f, 0f, i < 5 ? -17f : 17f);
            var a = go.AddComponent<NavMeshAgent>();
            // Each goal is the start mirrored through the centre, so the two rows of five cross:
            // agent 1 goes from x -6, z -17 to x 6, z 17.
            a.SetDestination(new Vector3(12f - (i % 5) * 6f, 0f, i < 5 ? 17f : -17f));
            if (i == 0) hunter = a;
        }
        // Warm up: paths planned, lists grown.
        for (int f = 0; f < 120; f++) Frame();
    }

    [Benchmark]
    public int BuildSurface()
    {
        // A new scene per call makes each build start from nothing; constructing it is part of the
        // measured time.
        var scene = new Scene();
        scene.Navigation.Build(source);
        return scene.Navigation.WalkableCellCount;
    }

    /// <summary>Corner to corner, round the middle wall and the boxes.</summary>
    [Benchmark]
    public int PathAcrossTheArena()
    {
        pathScene.Navigation.CalculatePath(new Vector3(-13f, 0f, -18f), new Vector3(13f, 0f, 18f), corners);
        return corners.Count;
    }

    /// <summary>One frame of 10 agents; the first re-targets a quarry that moves every frame.</summary>
    [Benchmark]
    public Vector3 TenAgentsFrame() => Frame();

    private Vector3 Frame()
    {
        clock += 1f / 60f;
        var quarry = new Vector3(10f * MathF.Sin(clock * 0.5f), 0f, 8f + 4f * MathF.Cos(clock * 0.7f));
        hunter.SetDestination(quarry);
        // Keep everybody walking: whoever arrived turns round.
        var agents = agentScene.Navigation.Agents;
        // Index 0 is skipped because the hunter has its own goal; this relies on the list keeping
        // the order in which Setup added the agents.
        for (int i = 1; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.RemainingDistance < 0.5f)
            {
                var p = a.Transform.Position;
                a.SetDestination(new Vector3(-p.X, 0f, -p.Z));
            }
        }
        agentScene.Step(1f / 60f, default);
        return hunter.Transform.Position;
    }
}
