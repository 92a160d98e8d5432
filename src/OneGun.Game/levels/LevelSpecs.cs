using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game;

/// <summary>
/// An arena's spawn points and fall-out height. Deals points to the weapon, the player and the bots
/// so that none share a point within one deal, and gives random points for respawns and confetti.
/// </summary>
public sealed class LevelSpecs : Behaviour
{
    /// <summary>Points an arena needs at least: the weapon, the player and up to 10 bots.</summary>
    public const int MIN_SPAWN_POINTS = 12;

    public GameObject[] spawnPoints = Array.Empty<GameObject>();
    /// <summary>The points not yet dealt since the last refill, in array order.</summary>
    public List<GameObject>? spawnPointsTemp;
    /// <summary>Its height is the arena's fall-out level.</summary>
    public Transform killzone = null!;
    /// <summary>The arena's walkable surface, built for the bots' navigation when the level is created.</summary>
    public NavSurfaceSource? navSurface;

    /// <summary>Refills the deal at level creation.</summary>
    public void AssignLevel()
    {
        spawnPointsTemp?.Clear();
        spawnPointsTemp = new List<GameObject>(spawnPoints);
    }

    /// <summary>Refills the deal for the next round.</summary>
    public void ResetTempList()
    {
        spawnPointsTemp!.Clear();
        spawnPointsTemp.AddRange(spawnPoints);
    }

    /// <summary>A random point of the deal, removed from it.</summary>
    public Transform GetNormalSpawn()
    {
        var deal = spawnPointsTemp!;
        int i = Scene.Random.Range(0, deal.Count);
        var point = deal[i];
        deal.RemoveAt(i);
        return point.Transform;
    }

    /// <summary>The point of the deal nearest <paramref name="weaponPosition"/>, removed from it; on
    /// equal distances the earlier point of the deal wins.</summary>
    public Transform GetWeaponNearSpawn(Vector3 weaponPosition)
    {
        var deal = spawnPointsTemp!;
        int best = 0;
        float bestDistance = Vector3.Distance(deal[0].Transform.Position, weaponPosition);
        for (int i = 1; i < deal.Count; i++)
        {
            float d = Vector3.Distance(deal[i].Transform.Position, weaponPosition);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        var point = deal[best];
        deal.RemoveAt(best);
        return point.Transform;
    }

    /// <summary>Any point of the arena, dealt or not; every call draws anew.</summary>
    public Transform GetRandomSpawn() => spawnPoints[Scene.Random.Range(0, spawnPoints.Length)].Transform;

    public GameObject[] GetAllPoints() => spawnPoints;
}
