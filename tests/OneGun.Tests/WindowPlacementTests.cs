using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Tests;

/// <summary>The window opens as the player left it, unless the command line asks otherwise.</summary>
public sealed class WindowPlacementTests
{
    private static MemoryDesktopSettings Stored(string entries)
    {
        var s = new MemoryDesktopSettings();
        foreach (var e in entries.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = e.Split('=');
            if (kv[1] is "true" or "false") s.SetBool("window." + kv[0], kv[1] == "true");
            else s.SetNumber("window." + kv[0], double.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        return s;
    }

    [Theory]
    // stored                                   --window    --fullscreen  opens as
    [InlineData("",                              null,       false,        "540x960 at - windowed")]
    [InlineData("width=720 height=1280 x=10 y=20", null,     false,        "720x1280 at 10,20 windowed")]
    [InlineData("width=720 height=1280",         "300x500",  false,        "300x500 at - windowed")]
    [InlineData("width=720 height=1280 fullscreen=true", null, false,      "720x1280 at - fullscreen")]
    [InlineData("fullscreen=true",               "300x500",  false,        "300x500 at - windowed")]
    [InlineData("",                              "300x500",  true,         "300x500 at - fullscreen")]
    [InlineData("width=20 height=99999",         null,       false,        "540x960 at - windowed")] // nonsense is not used
    [InlineData("width=720",                     null,       false,        "540x960 at - windowed")] // half a size
    public void Opens_at_the_size_and_place_asked_for_else_as_left(string stored, string? asked, bool askedFullscreen, string expected)
    {
        (int, int)? size = asked is null ? null : (int.Parse(asked.Split('x')[0]), int.Parse(asked.Split('x')[1]));
        var p = WindowPlacement.Resolve(Stored(stored), size, askedFullscreen);
        string at = p.X is { } x && p.Y is { } y ? $"{x},{y}" : "-";
        Assert.Equal(expected, $"{p.Width}x{p.Height} at {at} {(p.Fullscreen ? "fullscreen" : "windowed")}");
    }

    [Fact]
    public void What_is_remembered_is_read_back_and_survives_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("onegun-place-").FullName;
        try
        {
            var path = Path.Combine(dir, JsonFileDesktopSettings.FileName);
            WindowPlacement.Remember(new JsonFileDesktopSettings(path, TextWriter.Null), new WindowPlacement(600, 1000, 40, 50, true));
            var back = WindowPlacement.Resolve(new JsonFileDesktopSettings(path, TextWriter.Null), null, false);
            Assert.Equal(new WindowPlacement(600, 1000, 40, 50, true), back);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(-400, 100, true)]      // mostly off to the left, a strip still shows
    [InlineData(1900, 100, false)]    // right of the only monitor: an unplugged second one
    [InlineData(100, -2000, false)]
    public void A_place_off_every_monitor_is_dropped(int x, int y, bool visible)
    {
        Assert.Equal(visible, WindowPlacement.Visible(x, y, 540, 960, [(0, 0, 1920, 1080)]));
    }

    [Theory]
    // remembered window          monitor (x y w h)        opens as
    [InlineData(540, 960, 10, 20,  0, 0, 1080, 1920,        "540x960 at 10,20")]     // fits: as left
    [InlineData(5000, 5000, 0, 0,  0, 0, 1080, 1920,        "972x972 at 0,0")]       // one --window 5000x5000 run
    [InlineData(1440, 2560, 2000, 100, 1920, 0, 1080, 1920, "972x1728 at 2000,100")] // a big monitor's window on a laptop's
    [InlineData(540, 960, 900, 1500, 0, 0, 1080, 1920,      "540x960 at 540,960")]   // hanging off the corner: pulled in
    [InlineData(540, 960, -30, -10, -1080, 0, 1080, 1920,   "540x960 at -540,0")]    // a monitor left of the main one
    public void A_remembered_window_is_fitted_to_the_monitor_it_opens_on(int w, int h, int x, int y, int mx, int my, int mw, int mh, string expected)
    {
        var p = new WindowPlacement(w, h, x, y, false).FitTo((mx, my, mw, mh));
        Assert.Equal(expected, $"{p.Width}x{p.Height} at {p.X},{p.Y}");
        Assert.True(p.Width <= mw && p.Height <= mh);
    }

    [Theory]
    // a size asked with --window        monitor (x y w h)   opens as
    [InlineData(1000, 300, 270, 480,  0, 0, 1080, 1920,  "1000x300 at 80,480")]  // hanging off the right: pulled in, same size
    [InlineData(5000, 5000, 30, 40,   0, 0, 1080, 1920,  "5000x5000 at 0,0")]    // larger than the monitor: from its corner
    [InlineData(540, 960, 10, 20,     0, 0, 1080, 1920,  "540x960 at 10,20")]    // fits: as left
    public void A_window_size_asked_for_is_kept_and_its_place_pulled_onto_the_monitor(int w, int h, int x, int y, int mx, int my, int mw, int mh, string expected)
    {
        var p = new WindowPlacement(w, h, x, y, false).FitTo((mx, my, mw, mh), keepSize: true);
        Assert.Equal(expected, $"{p.Width}x{p.Height} at {p.X},{p.Y}");
    }

    [DisplayFact(tool: "xdpyinfo")]
    public async Task A_window_opened_at_a_size_asked_for_lies_on_the_screen_where_the_last_one_was_left()
    {
        var dir = Directory.CreateTempSubdirectory("onegun-place-").FullName;
        try
        {
            var (sw, sh) = await ScreenSize();
            // the last window was left near the bottom right corner; this run asks for a wide one
            File.WriteAllText(Path.Combine(dir, "desktop.json"), $"{{\"window.x\": {sw - 300}, \"window.y\": {sh - 250}}}");
            var (code, _, err) = await AppProcess.RunAsync(["--seconds", "1", "--seed", "1", "--window", "600x400", "--data-dir", dir]);
            Assert.True(code == 0, $"exit {code}: {err}");
            using var left = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "desktop.json")));
            int Read(string key) => (int)left.RootElement.GetProperty(key).GetDouble();
            Assert.Equal((600, 400), (Read("window.width"), Read("window.height")));
            int x = Read("window.x"), y = Read("window.y");
            Assert.True(x >= 0 && y >= 0 && x + 600 <= sw && y + 400 <= sh, $"the window at {x},{y} hangs off the {sw}x{sh} screen");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task<(int W, int H)> ScreenSize()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdpyinfo") { RedirectStandardOutput = true };
        using var p = System.Diagnostics.Process.Start(psi)!;
        string text = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        var m = System.Text.RegularExpressions.Regex.Match(text, @"dimensions:\s+(\d+)x(\d+) pixels");
        Assert.True(m.Success, "xdpyinfo names the screen's size");
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
    }

    [Theory]
    [InlineData(100, 100, 0)]
    [InlineData(1800, 100, 1)]   // more of it on the right-hand monitor
    [InlineData(1500, 100, 0)]
    [InlineData(5000, 100, -1)]  // on none
    public void The_window_opens_on_the_monitor_that_shows_most_of_it(int x, int y, int expected)
    {
        Assert.Equal(expected, WindowPlacement.MonitorOf(x, y, 540, 960, [(0, 0, 1920, 1080), (1920, 0, 2560, 1440)]));
    }
}
