/*
 * Rewrites each built-in arena so the player must spawn at its south edge, plays the copy in a
 * separate windowed process, and judges the screenshot that run leaves. The copy, the game's data
 * and the picture share one temporary folder, deleted on disposal. The arena's own background
 * colour serves as the reference for counting sky pixels, so the check follows each arena's
 * palette.
 */
using System.Text.Json.Nodes;
using Raylib_cs;
using OneGun.Game;

namespace OneGun.Tests;

/// <summary>With the player at an arena's south edge, the lower part of the view (the part that used to be
/// empty sky) shows the arena's scenery.</summary>
public sealed class SceneryWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-scenery-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> Arenas()
    {
        var d = new TheoryData<string>();
        foreach (var a in ArenaLoader.LoadBuiltIn()) d.Add(a.File);
        return d;
    }

    /// <summary>The built-in arena with every spawn point in a row along its south edge (and no obstacle there).</summary>
    private string SouthEdgeCopy(string resource)
    {
        using var s = typeof(ArenaLoader).Assembly.GetManifestResourceStream(resource)!;
        var root = JsonNode.Parse(s)!.AsObject();
        float hw = (float)root["floor"]!["width"]! * 0.5f, hd = (float)root["floor"]!["depth"]! * 0.5f;
        float z = -hd + 1.3f;
        var points = new JsonArray();
        // Twelve points run evenly from 1.2 inside one side to 1.2 inside the other: a floor 20
        // wide gives x from -8.8 to 8.8 in steps of 1.6.
        for (int i = 0; i < 12; i++)
            points.Add(new JsonObject { ["position"] = new JsonArray(-hw + 1.2f + i * (2f * hw - 2.4f) / 11f, 0, z), ["heading"] = 0 });
        root["spawnPoints"] = points;
        var kept = new JsonArray();
        foreach (var o in root["obstacles"]!.AsArray())
        {
            // Half a square's diagonal is about 0.71 of its side, so 0.75 of the longer side
            // covers an obstacle at any turn; a 2 by 4 one reaches 3.8.
            float oz = (float)o!["center"]![2]!, reach = MathF.Max((float)o["size"]![0]!, (float)o["size"]![2]!) * 0.75f + 0.8f;
            // A JsonNode can have only one parent, so the kept obstacle must be cloned before it
            // joins the new array.
            if (MathF.Abs(oz - z) > reach) kept.Add(o.DeepClone());
        }
        root["obstacles"] = kept;
        var path = Path.Combine(dir, Path.GetFileName(resource));
        File.WriteAllText(path, root.ToJsonString());
        return path;
    }

    [DisplayTheory]
    [MemberData(nameof(Arenas))]
    public async Task From_the_south_edge_the_lower_view_shows_scenery_not_sky(string resource)
    {
        var arena = SouthEdgeCopy(resource);
        var sky = ArenaLoader.LoadFile(arena).BackgroundColor;
        var shot = Path.Combine(dir, "shot.png");
        string[] args = ["--arena", arena, "--seconds", "3.2", "--seed", "3", "--window", "270x480",
            "--effects", "none", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot];
        var (code, _, err) = await AppProcess.RunAsync(args);
        Assert.True(code == 0, $"exit {code}: {err}");
        var image = Raylib.LoadImage(shot);
        try
        {
            int skyPixels = 0, all = 0;
            // Sampling starts at 55% of the height and takes every second pixel each way: a
            // 270x480 picture gives 14580 samples, of which at most 144 may match the sky.
            for (int y = image.Height * 55 / 100; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    all++;
                    if (Math.Abs(c.R - sky.R * 255f) < 10 && Math.Abs(c.G - sky.G * 255f) < 10 && Math.Abs(c.B - sky.B * 255f) < 10) skyPixels++;
                }
            Assert.True(skyPixels < all / 100, $"{skyPixels} of {all} pixels in the lower view are the sky's colour");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
