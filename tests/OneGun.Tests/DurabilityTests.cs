/*
 * Three lanes run at once, each with its own data folder, and in each the game is started and
 * killed over and over while the lane checks settings.json after every kill. A lane remembers the
 * keys and the highest level it has seen and holds each later read against them. Problems are
 * gathered as text instead of thrown, so one bad trial doesn't hide the rest, and the test method
 * sums the lanes and asserts once.
 */
using System.Diagnostics;
using System.Text.Json;
using OneGun.Engine;
using Xunit.Abstractions;

namespace OneGun.Tests;

/// <summary>
/// The real game as a child process, playing on its own (autopilot) and killed without warning
/// (SIGKILL) at random moments, again and again on the same data folder: the store must always read
/// cleanly, keep every key it ever held, never go back a level, and the next start must run. Three
/// folders run side by side. <c>ONEGUN_KILL_TRIALS</c> sets the number of kills (default 30).
/// </summary>
public sealed class DurabilityTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-kill-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static readonly string App = Path.Combine(AppContext.BaseDirectory, "OneGun.dll");

    [Fact]
    public async Task Killing_the_game_at_random_moments_never_loses_or_breaks_the_store()
    {
        // A value that is missing, not a number, zero or negative falls back to 30.
        int trials = int.TryParse(Environment.GetEnvironmentVariable("ONEGUN_KILL_TRIALS"), out int n) && n > 0 ? n : 30;
        const int lanes = 3;
        // The remainder goes to the first lanes, so no trial is lost: 30 gives 10, 10, 10 and 31
        // gives 11, 10, 10.
        var results = await Task.WhenAll(Enumerable.Range(0, lanes).Select(lane =>
            Task.Run(() => Lane(lane, trials / lanes + (lane < trials % lanes ? 1 : 0)))));

        int kills = results.Sum(r => r.Kills), wins = results.Sum(r => r.LevelsGained);
        var failures = results.SelectMany(r => r.Failures).ToList();
        output.WriteLine($"kill -9 trials: {results.Sum(r => r.Trials)}, killed mid-run: {kills}, levels won across kills: {wins}, failures: {failures.Count}");
        foreach (var f in failures) output.WriteLine("  " + f);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Without a single kill during play the store was never put at risk, and an empty failure
        // list would prove nothing.
        Assert.True(kills > 0, "no run was killed while it played");
    }

    private sealed record LaneResult(int Trials, int Kills, int LevelsGained, List<string> Failures);

    private async Task<LaneResult> Lane(int lane, int trials)
    {
        string data = Path.Combine(dir, "lane" + lane);
        // Each lane has its own seed, so its delays are the same on every run, though where in the
        // game a kill lands still depends on the machine's speed.
        var random = new Random(1000 + lane);
        var failures = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int level = 0, firstLevel = -1, kills = 0;

        for (int t = 0; t < trials; t++)
        {
            string at = $"lane {lane} trial {t}";
            // The game's seed differs between trials, lane 2 trial 5 playing 2005, while the data
            // folder stays the same so that each start reads what the last kill left.
            var (exited, code, stderr) = await RunAndKill(["--headless", "--autopilot", "--seconds", "1000000", "--seed", (lane * 1000 + t).ToString(), "--data-dir", data],
                TimeSpan.FromMilliseconds(random.Next(150, 1400)));
            if (exited) failures.Add($"{at}: the game ended by itself before the kill (exit {code}): {stderr.Trim()}");
            else kills++;
            // A clean start reads the store without a word; any line means it found something wrong.
            if (stderr.Contains("OneGun:", StringComparison.Ordinal)) failures.Add($"{at}: the game complained: {stderr.Trim()}");

            string file = Path.Combine(data, "settings.json");
            // An early kill can come before the first save, so a missing file is accepted until a
            // key has been seen, and is a loss after that.
            if (!File.Exists(file))
            {
                if (keys.Count > 0) failures.Add($"{at}: settings.json is gone");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                // All values are read as whole numbers; one of another kind throws, and the catch
                // below reports it like broken JSON.
                var now = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
                foreach (var k in keys)
                    if (!now.ContainsKey(k)) failures.Add($"{at}: the key '{k}' was lost");
                keys.UnionWith(now.Keys);
                int stored = now.GetValueOrDefault("Level");
                if (stored < level) failures.Add($"{at}: the level went back from {level} to {stored}");
                // The highest level is kept even after a drop, so a lower value can't become the
                // new measure for later trials.
                level = Math.Max(level, stored);
                if (firstLevel < 0) firstLevel = stored;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                failures.Add($"{at}: settings.json does not parse: {e.Message}");
            }
        }

        foreach (var k in new[] { "isFirstTime", "skinPurchased_Suit", "skin0" })
            if (!keys.Contains(k)) failures.Add($"lane {lane}: the first-run key '{k}' was never stored");
        var aside = Directory.GetFiles(data, "*.unreadable-*");
        if (aside.Length > 0) failures.Add($"lane {lane}: a file was set aside: {string.Join(", ", aside)}");

        // After the last kill the next start runs and plays the stored level.
        var (_, finalCode, finalErr) = await RunAndKill(["--headless", "--seconds", "1", "--data-dir", data], TimeSpan.FromMinutes(1));
        if (finalCode != 0 || finalErr.Length > 0) failures.Add($"lane {lane}: the start after the last kill failed (exit {finalCode}): {finalErr.Trim()}");
        var store = new JsonFileSettingsStore(Path.Combine(data, "settings.json"), new StringWriter());
        if (store.GetInt("Level") != level) failures.Add($"lane {lane}: stored level {store.GetInt("Level")}, expected {level}");
        // The gain is counted from the first level read, so a lane that first saw 1 and reached 4
        // gained 3. If no file was ever read, firstLevel is still -1 and is taken as 0.
        return new LaneResult(trials, kills, Math.Max(0, level - Math.Max(0, firstLevel)), failures);
    }

    private static Task<(bool Exited, int Code, string Stderr)> RunAndKill(string[] args, TimeSpan after) => AppProcess.RunAndKillAsync(args, after);
}
