/*
 * Checks that the built-in arenas can be walked: a navigation surface built straight from the
 * arena data must reach the spawn points, and a level created by the running game must have such a
 * surface too. The first test needs just a bare Scene, the second goes through TestHost.
 */
using System.Numerics;
using OneGun.Engine;

namespace OneGun.Game.Tests;

public class ArenaNavigationTests
{
    public static TheoryData<int> Arenas()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < ArenaLoader.LoadBuiltIn().Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Every_arena_has_a_walkable_surface_that_reaches_every_spawn_point(int index)
    {
        var arena = ArenaLoader.LoadBuiltIn()[index];
        using var scene = new Scene();
        scene.Navigation.Build(ArenaBuilder.NavSurface(arena));
        var corners = new List<Vector3>();
        // Paths start at the first spawn point, and the loop includes that point itself, so a path
        // of no length must still yield a corner.
        var first = arena.SpawnPoints[0].Position;
        foreach (var sp in arena.SpawnPoints)
        {
            Assert.True(scene.Navigation.SamplePosition(sp.Position, 0.5f, NavigationWorld.AllAreas, out var hit), $"{arena.Name}: spawn {sp.Position} is not walkable");
            Assert.True(Vector2.Distance(new(hit.Position.X, hit.Position.Z), new(sp.Position.X, sp.Position.Z)) < 0.5f);
            corners.Clear();
            scene.Navigation.CalculatePath(first, sp.Position, corners);
            // The last corner is compared with the goal because a path that stops short would also
            // have corners.
            Assert.True(corners.Count > 0 && Vector3.Distance(corners[^1], sp.Position) < 0.5f, $"{arena.Name}: no path to {sp.Position}");
        }
    }

    [Fact]
    public void Creating_a_level_builds_its_arena_surface()
    {
        using var host = new TestHost().ToMenu();
        Assert.True(host.Scene.Navigation.HasSurface);
        var point = host.GM.levelManager.currentEnvironment!.GetComponent<LevelSpecs>()!.spawnPoints[0].Transform.Position;
        Assert.True(host.Scene.Navigation.IsWalkable(point));
    }
}
