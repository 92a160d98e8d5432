using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Builds an arena's scene objects from its data: floor, walls, obstacles (tag "Obstacle"),
/// spawn points (tag "Spawn") and the fall-out marker (tag "Killzone"), under one inactive root that
/// carries the arena's <see cref="LevelSpecs"/>.</summary>
public static class ArenaBuilder
{
    /// <summary>Thickness of the floor slab below its top at height 0, units.</summary>
    public const float FloorThickness = 0.5f;

    public static GameObject Build(Scene scene, ArenaData arena)
    {
        var root = scene.CreateObject(arena.Name);

        var floor = Box(scene, root.Transform, "Floor", new Vector3(0f, -FloorThickness * 0.5f, 0f),
            new Vector3(arena.FloorWidth, FloorThickness, arena.FloorDepth), 0f, arena.FloorColor);
        floor.Tag = Tags.OBSTACLE;
        floor.GetComponent<Renderer>()!.Pattern = (byte)arena.FloorPattern;

        float hw = arena.FloorWidth * 0.5f, hd = arena.FloorDepth * 0.5f, t = arena.WallThickness, h = arena.WallHeight;
        foreach (var side in arena.WallSides)
        {
            var (centre, size) = WallBox(side, hw, hd, t, h, arena);
            var wall = Box(scene, root.Transform, "Wall " + side, centre, size, 0f, arena.WallColor);
            wall.Tag = Tags.OBSTACLE;
        }

        for (int i = 0; i < arena.Obstacles.Count; i++)
        {
            var o = arena.Obstacles[i];
            var go = Box(scene, root.Transform, "Obstacle " + (i + 1), o.Center, o.Size, o.Yaw, arena.ObstacleColor);
            go.Tag = Tags.OBSTACLE;
        }

        var points = new GameObject[arena.SpawnPoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var sp = arena.SpawnPoints[i];
            var go = scene.CreateObject("Spawn " + (i + 1), root.Transform);
            go.Tag = Tags.SPAWN;
            go.Transform.LocalPosition = sp.Position;
            go.Transform.LocalRotation = Yaw(sp.Heading);
            points[i] = go;
        }

        var killzone = scene.CreateObject("Killzone", root.Transform);
        killzone.Tag = Tags.KILLZONE;
        killzone.Transform.LocalPosition = new Vector3(0f, arena.FallOutHeight, 0f);

        var specs = root.AddComponent<LevelSpecs>();
        specs.spawnPoints = points;
        specs.killzone = killzone.Transform;
        specs.navSurface = NavSurface(arena);

        // The scenery round the arena: no tag, so no collider and no part of the walkable surface.
        var scenery = scene.CreateObject("Surroundings", root.Transform);
        var sceneryRenderer = scenery.AddComponent<Renderer>();
        sceneryRenderer.Shape = Shape.Mesh;
        scenery.AddComponent<ArenaSurroundings>().Arena = arena;

        AddColliders(root, arena);
        root.SetActive(false);
        // Baked when the arena is first enabled, re-applied (with its sky) every time it is.
        root.AddComponent<BakedLighting>().Sky = arena.BackgroundColor;
        return root;
    }

    /// <summary>
    /// The arena's static colliders: a box on the floor, on every wall and on every obstacle (their
    /// transforms already hold centre, size and yaw, and a collider takes its object's scale). Open
    /// edges get nothing, so a character can run off them and fall.
    /// </summary>
    public static void AddColliders(GameObject arenaRoot, ArenaData arena)
    {
        var t = arenaRoot.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.CompareTag(Tags.OBSTACLE)) child.AddComponent<BoxCollider>();
        }
    }

    /// <summary>The walkable surface of an arena: its floor minus its walls and obstacles, for characters
    /// of the game's size.</summary>
    public static NavSurfaceSource NavSurface(ArenaData arena)
    {
        var source = new NavSurfaceSource
        {
            AgentRadius = Tuning.CharacterWidth * 0.5f,
            AgentHeight = Tuning.CharacterHeight,
        };
        source.AddFloor(NavFloor.FromCenter(Vector3.Zero, arena.FloorWidth, arena.FloorDepth));
        float hw = arena.FloorWidth * 0.5f, hd = arena.FloorDepth * 0.5f, t = arena.WallThickness, h = arena.WallHeight;
        foreach (var side in arena.WallSides)
        {
            var (centre, size) = WallBox(side, hw, hd, t, h, arena);
            source.AddObstacle(centre, size, 0f);
        }
        foreach (var o in arena.Obstacles) source.AddObstacle(o.Center, o.Size, o.Yaw);
        return source;
    }

    private static (Vector3 Centre, Vector3 Size) WallBox(WallSide side, float hw, float hd, float t, float h, ArenaData arena) => side switch
    {
        WallSide.North => (new Vector3(0f, h * 0.5f, hd - t * 0.5f), new Vector3(arena.FloorWidth, h, t)),
        WallSide.South => (new Vector3(0f, h * 0.5f, -hd + t * 0.5f), new Vector3(arena.FloorWidth, h, t)),
        WallSide.East => (new Vector3(hw - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, arena.FloorDepth)),
        _ => (new Vector3(-hw + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, arena.FloorDepth)),
    };

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    private static GameObject Box(Scene scene, Transform parent, string name, Vector3 centre, Vector3 size, float yaw, Color colour)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalRotation = Yaw(yaw);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<Renderer>();
        r.Shape = Shape.Box;
        r.Color = colour;
        r.CastsShadow = true;
        return go;
    }
}
