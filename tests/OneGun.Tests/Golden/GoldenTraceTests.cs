using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace OneGun.Tests.Golden;

/// <summary>
/// A seeded 60 s autopilot run must play exactly as it did when its trace was stored: every state
/// change, pickup, death, haptic and analytics line at the same frame, and the same closing summary.
/// The hashes live beside this file in <see cref="HashFile"/>. Speed work must leave them alone;
/// a change of the game's behaviour changes them on purpose, and then they are refreshed with
/// <see cref="RefreshCommand"/>.
/// </summary>
public sealed class GoldenTraceTests : IDisposable
{
    public const string RefreshVariable = "ONEGUN_REFRESH_GOLDEN";
    public const string RefreshCommand = RefreshVariable + "=1 dotnet test tests/OneGun.Tests -c Release --filter GoldenTrace";
    private const string HashFile = "golden-traces.txt";
    private const int Seconds = 60;

    private readonly string dir = Directory.CreateTempSubdirectory("onegun-golden-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<int> Seeds => new() { 1, 2 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_autopilot_run_plays_as_stored(int seed)
    {
        var (hash, lines) = Play(seed);
        var path = HashPath();
        var stored = Read(path);
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1")
        {
            stored[seed] = (hash, lines);
            Write(path, stored);
            return;
        }
        Assert.True(stored.TryGetValue(seed, out var expected),
            $"no stored trace for seed {seed} in {path}; store it with: {RefreshCommand}");
        Assert.True(expected.Hash == hash,
            $"the {Seconds} s autopilot run on seed {seed} no longer plays as stored: trace of {lines} lines, hash {hash}; " +
            $"stored {expected.Lines} lines, hash {expected.Hash}. If the game's behaviour changed on purpose, refresh with: {RefreshCommand}");
    }

    /// <summary>Runs the application as a player would (fresh data folder, trace file) and hashes the
    /// trace and the summary line, leaving out its wall-clock fields.</summary>
    private (string Hash, int Lines) Play(int seed)
    {
        var data = Path.Combine(dir, "data" + seed);
        var trace = Path.Combine(dir, $"trace{seed}.jsonl");
        var (code, stdout, stderr) = Cli.Run(["--headless", "--autopilot", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--trace", trace]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var summary = stdout.Trim();
        int wall = summary.IndexOf(",\"wallMs\"", StringComparison.Ordinal);
        Assert.True(wall > 0, $"no wallMs in {summary}");
        var bytes = File.ReadAllBytes(trace);
        var all = bytes.Concat(Encoding.UTF8.GetBytes("\n" + summary[..wall])).ToArray();
        int lines = bytes.Count(b => b == (byte)'\n');
        return (Convert.ToHexStringLower(SHA256.HashData(all)), lines);
    }

    /// <summary>The stored file beside this source file; where the sources are not at hand (a build
    /// with mapped source paths), the copy the build puts beside the test assembly.</summary>
    private static string HashPath([CallerFilePath] string source = "")
    {
        var besideSource = Path.Combine(Path.GetDirectoryName(source) ?? "", HashFile);
        if (File.Exists(besideSource)) return besideSource;
        return Path.Combine(AppContext.BaseDirectory, "Golden", HashFile);
    }

    // One line per seed: "seed hash lines".
    private static Dictionary<int, (string Hash, int Lines)> Read(string path)
    {
        var result = new Dictionary<int, (string, int)>();
        if (!File.Exists(path)) return result;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.StartsWith('#') || line.Trim().Length == 0) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            result[int.Parse(f[0], CultureInfo.InvariantCulture)] = (f[1], int.Parse(f[2], CultureInfo.InvariantCulture));
        }
        return result;
    }

    private static void Write(string path, Dictionary<int, (string Hash, int Lines)> hashes)
    {
        var sb = new StringBuilder();
        sb.Append("# seed, SHA-256 of the trace and summary of a ").Append(Seconds).Append(" s headless autopilot run, trace lines.\n");
        sb.Append("# Refresh on purpose only: ").Append(RefreshCommand).Append('\n');
        foreach (var (seed, (hash, lines)) in hashes.OrderBy(p => p.Key))
            sb.Append(seed.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(hash).Append(' ')
              .Append(lines.ToString(CultureInfo.InvariantCulture)).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }
}
