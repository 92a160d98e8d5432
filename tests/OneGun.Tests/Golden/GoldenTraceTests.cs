using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace OneGun.Tests.Golden;

/// <summary>
/// A seeded 60 s autopilot run must play exactly as it did when its trace was stored: every state
/// change, pickup, death, haptic and analytics line at the same frame, and the same closing summary.
/// The stored runs live beside this file, one per seed (<c>seed1.trace.jsonl</c>, …): the trace's
/// lines, then the summary line without its wall-clock field. A run that differs fails with the first
/// lines that differ (line number, stored, played) and keeps the played trace for a full diff.
/// Speed work must leave them alone; a change of the game's behaviour changes them on purpose, and then
/// they are refreshed (rewritten beside this file, to be committed with the change that explains why) with
///   ONEGUN_REFRESH_GOLDEN=1 dotnet test tests/OneGun.Tests -c Release --filter GoldenTrace
/// </summary>
public sealed class GoldenTraceTests : IDisposable
{
    public const string RefreshVariable = "ONEGUN_REFRESH_GOLDEN";
    public const string RefreshCommand = RefreshVariable + "=1 dotnet test tests/OneGun.Tests -c Release --filter GoldenTrace";
    private const int Seconds = 60;
    private const int DifferencesShown = 3;

    private readonly string dir = Directory.CreateTempSubdirectory("onegun-golden-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<int> Seeds => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_autopilot_run_plays_as_stored(int seed)
    {
        var played = Play(seed);
        var path = StoredPath(seed);
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1")
        {
            File.WriteAllText(path, string.Concat(played.Select(l => l + "\n")));
            return;
        }
        Assert.True(File.Exists(path), $"no stored trace for seed {seed} at {path}; store it with: {RefreshCommand}");
        var stored = File.ReadAllLines(path);
        var differences = Differences(stored, played);
        if (differences.Count == 0) return;

        var kept = Path.Combine(Path.GetTempPath(), $"onegun-golden-seed{seed}.played.jsonl");
        File.WriteAllLines(kept, played);
        var message = new StringBuilder()
            .Append($"the {Seconds} s autopilot run on seed {seed} no longer plays as stored ({played.Count} lines played, {stored.Length} stored in {path}):\n");
        foreach (int i in differences.Take(DifferencesShown))
            message.Append($"  line {i + 1}\n    stored: {At(stored, i)}\n    played: {At(played, i)}\n");
        message.Append($"the played run is kept at {kept} (diff it against the stored one). ")
               .Append($"If the game's behaviour changed on purpose, refresh with: {RefreshCommand}");
        Assert.Fail(message.ToString());
    }

    /// <summary>The indices of the lines that differ, in order; a line one side lacks counts as differing.</summary>
    private static List<int> Differences(IReadOnlyList<string> stored, IReadOnlyList<string> played)
    {
        var result = new List<int>();
        for (int i = 0; i < Math.Max(stored.Count, played.Count); i++)
            if (i >= stored.Count || i >= played.Count || stored[i] != played[i]) result.Add(i);
        return result;
    }

    private static string At(IReadOnlyList<string> lines, int i) => i < lines.Count ? lines[i] : "(no line: the run ends before it)";

    /// <summary>Runs the application as a player would (fresh data folder, trace file): the trace's lines,
    /// then the summary line without its wall-clock field.</summary>
    private List<string> Play(int seed)
    {
        var data = Path.Combine(dir, "data" + seed);
        var trace = Path.Combine(dir, $"trace{seed}.jsonl");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--trace", trace]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var summary = stdout.Trim();
        int wall = summary.IndexOf(",\"wallMs\"", StringComparison.Ordinal);
        Assert.True(wall > 0, $"no wallMs in {summary}");
        return [.. File.ReadAllLines(trace), summary[..wall] + "}"];
    }

    /// <summary>The stored run beside this source file; where the sources are not at hand (a build
    /// with mapped source paths), the copy the build puts beside the test assembly.</summary>
    private static string StoredPath(int seed, [CallerFilePath] string source = "")
    {
        var name = $"seed{seed.ToString(CultureInfo.InvariantCulture)}.trace.jsonl";
        var besideSource = Path.Combine(Path.GetDirectoryName(source) ?? "", name);
        if (File.Exists(besideSource) || Environment.GetEnvironmentVariable(RefreshVariable) == "1" && Directory.Exists(Path.GetDirectoryName(besideSource)))
            return besideSource;
        return Path.Combine(AppContext.BaseDirectory, "Golden", name);
    }
}
