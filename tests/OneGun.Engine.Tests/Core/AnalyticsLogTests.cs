/*
 * Checks the analytics log through the file it writes, one JSON object per line, in both its
 * direct and its write-behind mode. Report takes an event name and parameters; in write-behind
 * mode Flush must come before the file or the error output is read, because the write may still be
 * pending. Each test works in its own temporary folder and deletes it in a finally block, even
 * when an assertion fails.
 */
using System.Text.Json;
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public class AnalyticsLogTests
{
    [Fact]
    public void Each_event_is_one_json_line_from_the_first_byte()
    {
        var dir = Directory.CreateTempSubdirectory("onegun-analytics-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            var log = new AnalyticsLog(path, errors: TextWriter.Null);
            log.Report("level_started", new Dictionary<string, object> { ["level"] = 1 });
            log.Report("level_completed", new Dictionary<string, object> { ["level"] = "1-2" });

            // A byte-order mark would put other bytes before the brace and break a reader that
            // parses line by line.
            Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
            // Nothing was flushed or disposed, so without write-behind each Report has to reach
            // the file before it returns.
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_started", first.RootElement.GetProperty("event").GetString());
            Assert.Equal(1, first.RootElement.GetProperty("params").GetProperty("level").GetInt32());
            Assert.True(first.RootElement.TryGetProperty("time", out _));
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("1-2", second.RootElement.GetProperty("params").GetProperty("level").GetString());
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_fails_is_reported_once_and_the_game_goes_on(bool writeBehind)
    {
        var dir = Directory.CreateTempSubdirectory("onegun-analytics-");
        try
        {
            // A folder where the file should be: every append fails.
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            Directory.CreateDirectory(path);
            var errors = new StringWriter();
            using var log = new AnalyticsLog(path, errors: errors, writeBehind: writeBehind);
            log.Report("level_started", new Dictionary<string, object> { ["level"] = 1 });
            log.Report("level_failed", new Dictionary<string, object> { ["level"] = 1 });
            // With write-behind the failures happen later, so the flush has to finish before the
            // errors are counted.
            log.Flush();
            // Both events stay in memory although neither could be written, and the two failures
            // give one error line.
            Assert.Equal(2, log.Events.Count);
            Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Written_behind_every_event_lands_in_order_and_one_after_the_end_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("onegun-analytics-");
        try
        {
            var path = Path.Combine(dir.FullName, "analytics.jsonl");
            var log = new AnalyticsLog(path, errors: TextWriter.Null, writeBehind: true);
            for (int i = 0; i < 40; i++) log.Report("kill", new Dictionary<string, object> { ["n"] = i });
            log.Flush();
            var numbers = File.ReadAllLines(path).Select(l =>
            {
                using var doc = JsonDocument.Parse(l);
                return doc.RootElement.GetProperty("params").GetProperty("n").GetInt32();
            });
            // The query is lazy, so the lines are read and parsed here, after the flush. Comparing
            // with 0 to 39 catches lost, doubled and reordered events alike.
            Assert.Equal(Enumerable.Range(0, 40), numbers);

            log.Dispose();
            log.Report("level_completed", new Dictionary<string, object> { ["level"] = 1 });
            Assert.Equal(41, File.ReadAllLines(path).Length);
        }
        finally { dir.Delete(true); }
    }
}
