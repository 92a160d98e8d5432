using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>One arena as read from its data file. The floor's top is at height 0, centred on the origin.</summary>
public sealed class ArenaData
{
    /// <summary>The file it came from (for messages).</summary>
    public string File { get; init; } = "";
    public string Name { get; init; } = "";
    /// <summary>Floor extent along x and z, units.</summary>
    public float FloorWidth { get; init; }
    public float FloorDepth { get; init; }
    /// <summary>Wall height and thickness, units; the sides that have a wall (the others are open edges).</summary>
    public float WallHeight { get; init; }
    public float WallThickness { get; init; }
    public IReadOnlyList<WallSide> WallSides { get; init; } = Array.Empty<WallSide>();
    /// <summary>Below this height a character has fallen out of the arena.</summary>
    public float FallOutHeight { get; init; }
    public Color FloorColor { get; init; }
    public Color WallColor { get; init; }
    public Color ObstacleColor { get; init; }
    public Color BackgroundColor { get; init; }
    public IReadOnlyList<ObstacleData> Obstacles { get; init; } = Array.Empty<ObstacleData>();
    public IReadOnlyList<SpawnPointData> SpawnPoints { get; init; } = Array.Empty<SpawnPointData>();
    /// <summary>What is built round the arena to fill the view (never walked on, no colliders).</summary>
    public SurroundingsKind Surroundings { get; init; } = SurroundingsKind.Plain;
    /// <summary>The pattern drawn on the floor's top (tiles, planks…).</summary>
    public FloorPattern FloorPattern { get; init; } = FloorPattern.Tiles;
}

/// <summary>The scenery round an arena: a plain ground in the arena's colours, sand and palms, a city
/// far below a roof, water with piers, a lawn with trees, or a river under a bridge.</summary>
public enum SurroundingsKind { Plain, Sand, City, Water, Lawn, River }

/// <summary>The floor's pattern; the numbers are the codes the renderer's shader draws.</summary>
public enum FloorPattern : byte { None = 0, Tiles = 1, PlanksAlongX = 2, PlanksAlongZ = 3, Pavers = 4 }

public enum WallSide { North, South, East, West }

/// <summary>A box obstacle: centre and size in units, turned by <see cref="Yaw"/> degrees about the vertical.</summary>
public readonly record struct ObstacleData(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>A spawn point: where a character or the weapon starts, facing <see cref="Heading"/> degrees
/// (0 = +z, 90 = +x).</summary>
public readonly record struct SpawnPointData(Vector3 Position, float Heading);
