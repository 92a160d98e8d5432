/*
 * Runs the game as a separate process under a changed environment and checks its exit code, stdout
 * and stderr. Each test passes RunApp a callback that edits the environment variables for that
 * run. xUnit builds a new instance per case, so each run gets its own data directory, deleted by
 * Dispose afterwards.
 */
namespace OneGun.Tests;

/// <summary>The play command on a machine without a display: one line that says what to do, exit 1, no crash.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [DisplayFact(linuxOnly: true)]
    public async Task Without_an_OpenGL_3_3_driver_the_window_run_says_so_in_one_line_and_exits_1()
    {
        // Mesa's software driver, told to offer OpenGL 2.1 only.
        var (code, stdout, err) = await RunApp(e =>
        {
            e["LIBGL_ALWAYS_SOFTWARE"] = "1";
            e["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        });
        // Assert.True rather than Assert.Equal, so that a failure also shows what the game wrote
        // to stderr.
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Equal("", stdout);
        // Dropping empty entries keeps the final newline from counting as a second line:
        // "message\n" yields one item.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("OpenGL 3.3", line);
        Assert.Contains("--headless", line);
    }

    private Task<(int Code, string Stdout, string Stderr)> RunApp(Action<IDictionary<string, string?>> environment) =>
        AppProcess.RunAsync(["--seconds", "1", "--data-dir", dir], environment, TimeSpan.FromMinutes(1));

    [LinuxTheory]
    [InlineData(null)]   // DISPLAY unset
    [InlineData(":97")]  // an X server that is not there
    public async Task Without_a_display_the_window_run_says_so_in_one_line_and_exits_1(string? display)
    {
        var (code, stdout, err) = await RunApp(e =>
        {
            // Both inherited variables go first, so a developer's own X or Wayland session cannot
            // give the game a display; only the ":97" case then sets DISPLAY again.
            e.Remove("DISPLAY");
            e.Remove("WAYLAND_DISPLAY");
            if (display is not null) e["DISPLAY"] = display;
        });
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Equal("", stdout);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("OneGun: ", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
    }
}
