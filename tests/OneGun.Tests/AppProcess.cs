using System.Diagnostics;

namespace OneGun.Tests;

/// <summary>
/// Runs the built game as a child process, the way a player or CI starts it: its exit code and what it
/// wrote on each stream. Windows get Mesa's software driver unless the caller's environment says
/// otherwise; <c>environment</c> can change or remove variables before the start.
/// </summary>
internal static class AppProcess
{
    public static string App => Path.Combine(AppContext.BaseDirectory, "OneGun.dll");

    /// <summary>Starts the game with <paramref name="args"/>, both streams redirected, and leaves it running.</summary>
    public static Process Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(App);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null) psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        environment?.Invoke(psi.Environment);
        return Process.Start(psi)!;
    }

    public static async Task<(int Code, string Stdout, string Stderr)> RunAsync(IEnumerable<string> args,
        Action<IDictionary<string, string?>>? environment = null, TimeSpan? timeout = null)
    {
        var list = args.ToList();
        var run = await RunOnceAsync(list, environment, timeout);
        // Mesa under Xvfb on a machine loaded to several times its cores now and then fails to make a GL
        // context at all; one more try tells that apart from a game that cannot open its window.
        if (run.Code == 1 && run.Stderr.Contains("could not open a window with OpenGL 3.3", StringComparison.Ordinal)
            && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            await Task.Delay(500);
            run = await RunOnceAsync(list, environment, timeout);
        }
        return run;
    }

    private static async Task<(int Code, string Stdout, string Stderr)> RunOnceAsync(IEnumerable<string> args,
        Action<IDictionary<string, string?>>? environment, TimeSpan? timeout)
    {
        using var p = Start(args, environment);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using (var wait = new CancellationTokenSource(timeout ?? TimeSpan.FromMinutes(2)))
            await p.WaitForExitAsync(wait.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    /// <summary>Starts the game headless and kills it with SIGKILL (no handler, no flush, no clean-up) once
    /// <paramref name="until"/> holds or <paramref name="after"/> has passed, unless it ended first.</summary>
    public static async Task<(bool Exited, int Code, string Stderr)> RunAndKillAsync(IEnumerable<string> args, TimeSpan? after = null, Func<bool>? until = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(App);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var deadline = Stopwatch.StartNew();
        var limit = after ?? TimeSpan.FromMinutes(1);
        bool exited = false;
        while (!exited && deadline.Elapsed < limit && !(until?.Invoke() ?? false))
        {
            using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(until is null ? limit.TotalMilliseconds : 20));
            try { await p.WaitForExitAsync(wait.Token); exited = true; }
            catch (OperationCanceledException) { }
        }
        if (!exited)
        {
            p.Kill();
            await p.WaitForExitAsync();
        }
        await stdout;
        return (exited, exited ? p.ExitCode : -9, await stderr);
    }
}
