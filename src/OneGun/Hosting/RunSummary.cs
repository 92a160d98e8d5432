using System.Text;
using System.Text.Json;
using OneGun.Engine;
using OneGun.Game;

namespace OneGun.Hosting;

/// <summary>The lines a run ends with: the summary on standard output, and with --verbose its slowest frame.</summary>
public static class RunSummary
{
    /// <summary>The closing line of a headless run; a windowed run adds its frame rate and frame times.</summary>
    public static string Line(Scene scene, double wallMs, FrameClock? frames = null)
    {
        var s = GameContent.Summarize(scene);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", Math.Round(scene.Time.SecondsAsDouble, 3));
            w.WriteNumber("frames", scene.Time.Frame);
            w.WriteNumber("state", s.State);
            w.WriteNumber("level", s.Level);
            w.WriteNumber("round", s.Round);
            w.WriteNumber("cash", s.Cash);
            w.WriteNumber("kills", s.Kills);
            w.WriteNumber("roundsCompleted", s.RoundsCompleted);
            w.WriteNumber("levelsWon", s.LevelsWon);
            w.WriteNumber("levelsFailed", s.LevelsFailed);
            w.WriteStartArray("player");
            w.WriteNumberValue(Math.Round(s.Player.X, 3));
            w.WriteNumberValue(Math.Round(s.Player.Y, 3));
            w.WriteNumberValue(Math.Round(s.Player.Z, 3));
            w.WriteEndArray();
            w.WriteNumber("wallMs", Math.Round(wallMs, 1));
            if (frames is not null)
            {
                w.WriteNumber("fps", Math.Round(frames.FramesPerSecond, 1));
                w.WriteStartObject("frameMs");
                w.WriteNumber("median", Math.Round(frames.Percentile(0.5), 2));
                w.WriteNumber("p95", Math.Round(frames.Percentile(0.95), 2));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The slowest frame's line, for standard error.</summary>
    public static string SlowestFrame(in FrameHitch hitch) =>
        FormattableString.Invariant($"OneGun: slowest frame {hitch.Frame}, {hitch.Ms:0.00} ms");
}

/// <summary>The slowest frame of a run: its number and its wall time.</summary>
public struct FrameHitch
{
    public long Frame;
    public double Ms;

    public void Add(long frame, double ms)
    {
        if (ms <= Ms) return;
        Ms = ms;
        Frame = frame;
    }
}
