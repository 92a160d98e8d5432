using System.Diagnostics;

namespace OneGun.Tests;

/// <summary>
/// Clicks on the real window with xdotool, as a player's quick clicks come: a move to a button far from
/// the last one and at once a press and a release a few milliseconds apart. Each must land on the
/// button it was aimed at, however the game's frames fall against the move and the click.
/// </summary>
public sealed class ClickWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-click-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const string MenuShown = "\"from\":0,\"to\":1", ShopOpened = "\"from\":1,\"to\":7", ShopClosed = "\"from\":7,\"to\":1";

    [DisplayFact(tool: "xdotool")]
    public async Task Quick_clicks_between_buttons_far_apart_each_land_on_their_button()
    {
        string trace = Path.Combine(dir, "trace.jsonl");
        using var game = await StartWindow(trace);
        try
        {
            string win = (await Xdotool("search", "--sync", "--pid", game.Id.ToString(), "--name", "^OneGun$")).Split('\n')[0].Trim();
            // The pointer starts outside the window: the first click also enters it.
            await Xdotool("mousemove", "1000", "1800");
            for (int round = 1; round <= Rounds; round++)
            {
                // the menu's shop button (bottom centre), then the shop's close button (top left), of a 540x960 window
                await Xdotool("mousemove", "--window", win, "270", "842", "click", "1");
                await Until(trace, ShopOpened, round, game, $"click {2 * round - 1} (the shop button) was lost");
                await Xdotool("mousemove", "--window", win, "47", "57", "click", "1");
                await Until(trace, ShopClosed, round, game, $"click {2 * round} (the shop's close button) was lost");
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    private const int Rounds = 6;

    /// <summary>The game in a 540x960 window, in its menu. A window that Mesa fails to make on a loaded
    /// machine gets one more try, as <see cref="AppProcess.RunAsync"/> gives it.</summary>
    private async Task<Process> StartWindow(string trace)
    {
        for (int attempt = 0; ; attempt++)
        {
            File.Delete(trace);
            var p = AppProcess.Start(["--window", "540x960", "--seed", "1", "--seconds", "300", "--data-dir", dir, "--trace", trace]);
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            var waited = Stopwatch.StartNew();
            while (Count(trace, MenuShown) == 0)
            {
                if (p.HasExited)
                {
                    string why = await stderr;
                    if (attempt == 0 && why.Contains("could not open a window with OpenGL 3.3", StringComparison.Ordinal)) break;
                    Assert.Fail($"the game ended before its menu: exit {p.ExitCode}, {why}");
                }
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(90), "the menu did not show");
                await Task.Delay(50);
            }
            if (!p.HasExited) return p;
            p.Dispose();
            await Task.Delay(500);
        }
    }

    /// <summary>Waits (up to 10 s) for the trace to hold <paramref name="count"/> lines with <paramref name="text"/>.</summary>
    private static async Task Until(string trace, string text, int count, Process game, string lost)
    {
        var waited = Stopwatch.StartNew();
        while (Count(trace, text) < count)
        {
            Assert.False(game.HasExited, $"the game ended: {lost}");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), lost);
            await Task.Delay(20);
        }
    }

    private static int Count(string trace, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            int n = 0;
            for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
                if (line.Contains(text, StringComparison.Ordinal)) n++;
            return n;
        }
        catch (IOException) { return 0; }
    }

    private static async Task<string> Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var wait = new CancellationTokenSource(TimeSpan.FromSeconds(30))) await p.WaitForExitAsync(wait.Token);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}, {await stderr}");
        return await stdout;
    }
}
