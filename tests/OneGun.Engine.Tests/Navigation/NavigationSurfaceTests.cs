/*
 * Checks that the walkable surface built from a NavSurfaceSource matches the geometry that went
 * in, by asking a scene's Navigation for nearest points, walkability and paths. A surface has to
 * be built before such a query can succeed, so the tests build one first, mostly the arena from
 * NavTestArena, and one test leaves it out to see the refusal. The expected numbers follow from
 * the boxes and floor edges: a box grows by the agent radius and a floor shrinks by it. Ranges
 * rather than exact values allow for the surface's cells. Each test makes its own scene, so none
 * depends on another.
 */
using System.Numerics;

namespace OneGun.Engine.Tests.Navigation;

public class NavigationSurfaceTests
{
    [Theory]
    [InlineData(0f, 0f, -5f, 5f, 0f, -5f, 0f)]          // open floor: the point itself
    [InlineData(0f, 3f, -5f, 5f, 0f, -5f, 3f)]          // above the floor: straight down
    [InlineData(0f, 0f, 0f, 5f, 0f, -1.0f, 1.0f)]       // inside the middle wall: out to its eroded edge (0.5 + 0.5)
    [InlineData(18f, 0f, 5f, 5f, 14.5f, 5f, 3.5f)]      // off the floor: back to the edge less the radius
    public void SampleFindsTheNearestWalkablePoint(float x, float y, float z, float max, float ex, float ez, float expectedDistance)
    {
        var scene = NavTestArena.Scene();
        Assert.True(scene.Navigation.SamplePosition(new Vector3(x, y, z), max, 1, out var hit));
        Assert.True(hit.Hit);
        Assert.Equal(1, hit.Mask);
        Assert.Equal(0f, hit.Position.Y);
        // Picks out the row that starts in the wall's centre, where both faces are equally near
        // and either may be returned. The wall is 1 thick, so the edge lies at 0.5 + 0.5 = 1.0 on
        // one side or the other, and only the size of z can be checked.
        if (ex == 0f && z == 0f)
            Assert.InRange(MathF.Abs(hit.Position.Z), 0.99f, 1.3f); // either face of the wall, a cell's width at most
        else
        {
            Assert.InRange(hit.Position.X, ex - 0.3f, ex + 0.3f);
            Assert.InRange(hit.Position.Z, ez - 0.3f, ez + 0.3f);
        }
        // Height counts in the distance: the start 3 above the floor lands on the same ground
        // point yet must report 3, not 0.
        Assert.InRange(hit.Distance, expectedDistance - 0.3f, expectedDistance + 0.3f);
        Assert.True(scene.Navigation.IsWalkable(hit.Position));
    }

    [Theory]
    [InlineData(18f, 0f, 5f, 3f, 1)]                 // 3.5 away, only 3 allowed
    [InlineData(0f, 20f, 0f, 5f, 1)]                 // far above the wall
    [InlineData(0f, 0f, -5f, 5f, 0)]                 // mask without the walkable area
    [InlineData(0f, 0f, -5f, 5f, 2)]
    public void SampleFindsNoneBeyondTheDistanceOrOutsideTheMask(float x, float y, float z, float max, int mask)
    {
        var scene = NavTestArena.Scene();
        Assert.False(scene.Navigation.SamplePosition(new Vector3(x, y, z), max, mask, out var hit));
        Assert.False(hit.Hit);
        // A control on the same scene: a plain query succeeds, so the misses above come from the
        // distance or the mask and not from a missing surface.
        Assert.True(scene.Navigation.SamplePosition(new Vector3(0f, 0f, -5f), 1f, NavigationWorld.AllAreas, out _));
    }

    [Fact]
    public void WithoutASurfaceNothingIsFound()
    {
        var scene = new Scene();
        Assert.False(scene.Navigation.HasSurface);
        // The reach of 500 rules out distance as the reason for finding nothing.
        Assert.False(scene.Navigation.SamplePosition(Vector3.Zero, 500f, 1, out _));
    }

    public static TheoryData<string, NavSurfaceSource> Unwalkable()
    {
        var noFloor = new NavSurfaceSource();
        // The 12 by 12 box overhangs the 10 by 10 floor on all sides.
        var covered = new NavSurfaceSource().AddFloor(new NavFloor(-5f, -5f, 5f, 5f, 0f)).AddObstacle(new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 12f));
        // A radius of 0.5 taken off both long edges needs more than 1.0 of width, and this strip
        // has 0.8.
        var thin = new NavSurfaceSource { AgentRadius = 0.5f }.AddFloor(new NavFloor(0f, 0f, 0.8f, 30f, 0f));
        return new TheoryData<string, NavSurfaceSource> { { "no floor", noFloor }, { "covered", covered }, { "too thin", thin } };
    }

    [Theory]
    [MemberData(nameof(Unwalkable))]
    public void AnArenaWithoutWalkableAreaIsAClearError(string name, NavSurfaceSource source)
    {
        // A good surface is built first so that the failing build has something it could wrongly
        // throw away.
        var scene = NavTestArena.Scene();
        var e = Assert.Throws<InvalidOperationException>(() => scene.Navigation.Build(source));
        Assert.True(e.Message.Contains("no walkable area", StringComparison.Ordinal), $"{name}: {e.Message}");
        Assert.True(scene.Navigation.SamplePosition(new Vector3(0f, 0f, -5f), 1f, 1, out _)); // the old surface stays
    }

    [Fact]
    public void ObstaclesAreWidenedByTheRadiusAndLowOrHighBoxesDoNotBlock()
    {
        // The floor is at y 1, so box heights count from there: the first spans y 1 to 3, the mat
        // rises 0.2 and the floating one starts 4.5 above the floor.
        var s = new NavSurfaceSource { AgentRadius = 0.5f }.AddFloor(new NavFloor(-10f, -10f, 10f, 10f, 1f));
        s.AddObstacle(new Vector3(-5f, 2f, 0f), new Vector3(2f, 2f, 2f));         // standing on the floor
        s.AddObstacle(new Vector3(0f, 1.1f, 0f), new Vector3(2f, 0.2f, 2f));      // a mat: stepped over
        s.AddObstacle(new Vector3(5f, 6f, 0f), new Vector3(2f, 1f, 2f));          // floating overhead
        s.AddObstacle(new Vector3(0f, 2f, 6f), new Vector3(4f, 2f, 1f), 90f);     // turned: long along z
        var scene = NavTestArena.Scene(s);
        var nav = scene.Navigation;
        Assert.False(nav.IsWalkable(new Vector3(-5f, 1f, 0f)));
        Assert.False(nav.IsWalkable(new Vector3(-3.8f, 1f, 0f)));   // within the radius of the face at -4
        Assert.True(nav.IsWalkable(new Vector3(-3.3f, 1f, 0f)));
        Assert.True(nav.IsWalkable(new Vector3(0f, 1f, 0f)));
        Assert.True(nav.IsWalkable(new Vector3(5f, 1f, 0f)));
        Assert.False(nav.IsWalkable(new Vector3(0f, 1f, 7.5f)));    // the turned wall reaches z 8
        Assert.True(nav.IsWalkable(new Vector3(1.5f, 1f, 6f)));     // but is only 1 wide along x
        Assert.False(nav.IsWalkable(new Vector3(9.8f, 1f, 0f)));    // floor edge less the radius
        // The query starts below the floor, and the hit must take the floor's height rather than
        // the query's.
        Assert.True(nav.SamplePosition(new Vector3(2f, 0f, 2f), 5f, 1, out var hit));
        Assert.Equal(1f, hit.Position.Y);
    }

    [Fact]
    public void PathsAcrossOpenFloorAreStraightAndGoRoundTheWall()
    {
        var scene = NavTestArena.Scene();
        var corners = new List<Vector3>();
        Assert.True(scene.Navigation.CalculatePath(new Vector3(-12f, 0f, -15f), new Vector3(12f, 0f, -17f), corners));
        Assert.Equal(2, corners.Count); // start and end: one straight line

        // The list still holds the first path. Corners left over from it would add more than 24 to
        // the length and fail the check below.
        Assert.True(scene.Navigation.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), corners));
        Assert.InRange(corners.Count, 3, 5);
        for (int i = 1; i < corners.Count; i++)
            Assert.True(scene.Navigation.IsLineWalkable(corners[i - 1], corners[i]));
        float length = 0f;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // The wall's half length 6 plus the radius gives 6.5, so two straight legs come to about
        // 16.4. Passing both widened corners at z -1 and 1 takes about 17.3, still under the upper
        // limit of 17.4.
        float shortest = 2f * MathF.Sqrt(6.5f * 6.5f + 5f * 5f); // round an end of the widened wall
        Assert.InRange(length, shortest - 0.5f, shortest + 1.0f);
    }

    [Fact]
    public void DebugDataOutlinesTheSurfaceAndTheAgentsPaths()
    {
        var scene = NavTestArena.Scene();
        var segments = new List<(Vector3 a, Vector3 b)>();
        scene.Navigation.GetDebugSurface(segments);
        Assert.NotEmpty(segments);
        Assert.All(segments, s => Assert.Equal(0f, s.a.Y));

        var agent = NavTestArena.Agent(scene, new Vector3(0f, 0f, -5f));
        agent.Destination = new Vector3(0f, 0f, 5f);
        var corners = new List<Vector3>();
        // No step is run between setting the destination and this call, so the path must already
        // be there.
        agent.GetPathCorners(corners);
        Assert.True(corners.Count >= 3);
        Assert.Equal(agent.Transform.Position, corners[0]);
        segments.Clear();
        scene.Navigation.GetDebugPaths(segments);
        // One agent with n corners draws n - 1 lines.
        Assert.Equal(corners.Count - 1, segments.Count);
    }
}
