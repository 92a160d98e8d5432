using OneGun.Engine;
using OneGun.Hosting;

namespace OneGun.Game.Tests;

/// <summary>A trace whose file stops taking writes part way (a full disk) ends there with one report;
/// the game plays on to the end of the run as it would untraced.</summary>
public class TraceOutputTests
{
    /// <summary>A file on a disk with room for <paramref name="room"/> bytes.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
            Kept = Length;
        }

        /// <summary>What the disk holds (readable after the trace has closed the file).</summary>
        public long Kept { get; private set; }

        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3000)]
    public void A_trace_that_fills_its_disk_stops_with_one_report_and_the_game_plays_on(int room)
    {
        var reports = new List<(string Reason, long Frame)>();
        var disk = new FullDisk(room);
        var settings = new MemorySettingsStore();
        using var host = new HeadlessHost(new HostOptions
        {
            Seed = 1,
            Settings = settings,
            TraceOutput = new BufferedStream(disk, 1024),
            TraceFailed = (reason, frame) => reports.Add((reason, frame)),
            Driver = new Autopilot(1),
        });
        host.RunFor(30f);

        var (reason, at) = Assert.Single(reports);
        Assert.Equal("No space left on device", reason);
        Assert.True(at < 30 * 60, $"reported at frame {at}");
        Assert.True(disk.Kept <= room);
        // the autopilot's first level is won within the run, as it is without a trace
        Assert.Equal(20, settings.GetInt("Cash"));
    }
}
