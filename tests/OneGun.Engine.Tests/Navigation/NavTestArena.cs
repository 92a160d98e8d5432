using System.Numerics;

namespace OneGun.Engine.Tests.Navigation;

/// <summary>A 30 by 40 arena (x -15..15, z -20..20, floor at y 0) with a wall across the middle and a few boxes.</summary>
internal static class NavTestArena
{
    public static readonly NavObstacle[] Boxes =
    {
        new(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 1f)),          // the middle wall
        new(new Vector3(-9f, 0.75f, 10f), new Vector3(3f, 1.5f, 3f)),
        new(new Vector3(9f, 0.75f, -10f), new Vector3(2f, 1.5f, 4f), 45f),
        new(new Vector3(8f, 1f, 12f), new Vector3(2f, 2f, 2f), 30f),
    };

    public static NavSurfaceSource Source()
    {
        var s = new NavSurfaceSource { AgentRadius = 0.5f };
        s.AddFloor(new NavFloor(-15f, -20f, 15f, 20f, 0f));
        foreach (var b in Boxes) s.Obstacles.Add(b);
        return s;
    }

    public static Scene Scene(NavSurfaceSource? source = null)
    {
        var scene = new Scene();
        scene.Navigation.Build(source ?? Source());
        return scene;
    }

    public static NavMeshAgent Agent(Scene scene, Vector3 at, string name = "bot")
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>A bot's tuning: 5.5 u/s, 720°/s, 24 u/s², a 0.35 body.</summary>
    public const float BotSpeed = 5.5f, BotAngularSpeed = 720f, BotAcceleration = 24f, BotBody = 0.35f;

    /// <summary>An agent with a bot's tuning at <paramref name="at"/>.</summary>
    public static NavMeshAgent BotAgent(Scene scene, Vector3 at, string name = "bot")
    {
        var agent = Agent(scene, at, name);
        agent.Speed = BotSpeed;
        agent.AngularSpeed = BotAngularSpeed;
        agent.Acceleration = BotAcceleration;
        agent.Radius = BotBody;
        return agent;
    }

    /// <summary>An open 40 by 40 floor (x, z -20..20) for bot-sized bodies, with the given boxes.</summary>
    public static Scene OpenFloor(params NavObstacle[] boxes)
    {
        var s = new NavSurfaceSource { AgentRadius = BotBody };
        s.AddFloor(new NavFloor(-20f, -20f, 20f, 20f, 0f));
        foreach (var b in boxes) s.Obstacles.Add(b);
        return Scene(s);
    }

    public static void Step(Scene scene, int frames = 1)
    {
        for (int i = 0; i < frames; i++) scene.Step(1f / 60f, default);
    }

    /// <summary>Distance on the ground plane from p to the footprint of box o (0 inside).</summary>
    public static float DistanceToFootprint(NavObstacle o, Vector3 p)
    {
        var rot = MathX.Euler(0f, o.YawDegrees, 0f);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var az = Vector3.Transform(Vector3.UnitZ, rot);
        float px = p.X - o.Center.X, pz = p.Z - o.Center.Z;
        float lx = MathF.Max(0f, MathF.Abs(px * ax.X + pz * ax.Z) - o.Size.X * 0.5f);
        float lz = MathF.Max(0f, MathF.Abs(px * az.X + pz * az.Z) - o.Size.Z * 0.5f);
        return MathF.Sqrt(lx * lx + lz * lz);
    }

    public static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
