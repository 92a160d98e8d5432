/*
 * Checks the desktop settings stores: what the JSON file keeps over a restart, how it recovers
 * from damaged content, and the change count shared by the IDesktopSettings kinds. A restart is
 * imitated by constructing a second JsonFileDesktopSettings over the same path, since loading and
 * repair happen in the constructor. Complaints go to a StringWriter passed in, so the tests can
 * demand exactly one line or none. Each test case has its own folder, removed by Dispose.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-desktop-").FullName;
    private string FilePath => Path.Combine(dir, JsonFileDesktopSettings.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Numbers_and_switches_survive_a_restart_and_keep_their_kind_in_the_file()
    {
        var errors = new StringWriter();
        var a = new JsonFileDesktopSettings(FilePath, errors);
        a.SetNumber("dof.focus", 12.5);
        a.SetBool("effects.bloom", false);
        a.SetNumber("audio.master", 0.8);
        // The NaN write leaves the earlier 0.8 in place, as the second store shows below.
        a.SetNumber("audio.master", double.NaN); // ignored: never stored
        var b = new JsonFileDesktopSettings(FilePath, errors);
        Assert.Equal(12.5, b.GetNumber("dof.focus", 0));
        Assert.False(b.GetBool("effects.bloom", true));
        Assert.Equal(0.8, b.GetNumber("audio.master", 1));
        // This key was never set, so the caller's fallback comes back.
        Assert.True(b.GetBool("effects.vignette", true));
        Assert.Equal("", errors.ToString());
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\"effects.bloom\": false", text);
        Assert.Contains("\"dof.focus\": 12.5", text);
    }

    /// <summary>
    /// Each row gives the file's content, the expected audio.master and a part of the message. The
    /// value 1.0 is the fallback passed to GetNumber, so it marks a file from which nothing was
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("{\"audio.master\": 0.5, \"window.title\": \"x\"}", 0.5, "dropped 'window.title' (not a number or true/false)")]
    [InlineData("{\"audio.master\": 0.5, \"nested\": {}}", 0.5, "dropped 'nested'")]
    [InlineData("garbage", 1.0, "could not be read")]
    [InlineData("[0.5]", 1.0, "could not be read")]
    // a name given twice keeps its last usable value, and says so rather than that it was dropped
    [InlineData("{\"audio.master\": 0.5, \"audio.master\": \"loud\"}", 0.5, "in the desktop settings file {file}, kept the last usable of the 2 values given for 'audio.master'; the other values are kept")]
    [InlineData("{\"audio.master\": \"loud\", \"audio.master\": 0.5, \"x\": [] }", 0.5, "dropped 'x' (not a number or true/false); kept the last usable of the 2 values given for 'audio.master'")]
    [InlineData("{\"audio.master\": 0.3, \"audio.master\": 0.5}", 0.5, "kept the last usable of the 2 values given for 'audio.master'")]
    [InlineData("{\"audio.master\": true, \"audio.master\": 0.5}", 0.5, "kept the last usable of the 2 values given for 'audio.master'")]
    [InlineData("{\"a{0}\": \"x\", \"a{0}\": \"y\", \"audio.master\": 0.5}", 0.5, "dropped 'a{0}' (not a number or true/false)")]
    public void A_bad_entry_is_dropped_and_a_bad_file_moved_aside_with_one_line(string content, double master, string message)
    {
        File.WriteAllText(FilePath, content);
        var errors = new StringWriter();
        var s = new JsonFileDesktopSettings(FilePath, errors);
        Assert.Equal(master, s.GetNumber("audio.master", 1.0));
        // The placeholder is swapped with Replace, not with a format call, because one row has a
        // setting literally named a{0}. Assert.Single makes sure that several problems in one file
        // still share one line.
        Assert.Contains(message.Replace("{file}", FilePath), Assert.Single(errors.ToString().TrimEnd().Split('\n')));
        // The expected 0.5 doubles as the sign that the file was usable. An unusable file is moved
        // away, so nothing is left under its name.
        bool keepsGood = master == 0.5;
        Assert.Equal(keepsGood, File.Exists(FilePath));
        // what is kept is written back whole: the file reads again without a word
        if (!keepsGood) return;
        var again = new StringWriter();
        Assert.Equal(master, new JsonFileDesktopSettings(FilePath, again).GetNumber("audio.master", 1.0));
        Assert.Equal("", again.ToString());
    }

    [Fact]
    public async Task Desktop_settings_get_the_same_careful_reading_as_the_progress_store()
    {
        // An editor's byte-order mark is fine.
        File.WriteAllText(FilePath, "\uFEFF{\"audio.master\": 0.25}");
        var errors = new StringWriter();
        Assert.Equal(0.25, new JsonFileDesktopSettings(FilePath, errors).GetNumber("audio.master", 1));
        Assert.Equal("", errors.ToString());

        // A dropped entry leaves a copy of the original and a clean file behind.
        File.WriteAllText(FilePath, "{\"audio.master\": 0.5, \"window.title\": \"x\"}");
        _ = new JsonFileDesktopSettings(FilePath, errors);
        // The original text, with the dropped entry in it, survives in the copy, while the live
        // file is rewritten without it.
        string kept = Assert.Single(Directory.GetFiles(dir, JsonFileDesktopSettings.FileName + ".unreadable-*"));
        Assert.Contains("window.title", File.ReadAllText(kept));
        Assert.DoesNotContain("window.title", File.ReadAllText(FilePath));

        // The rest needs /dev/zero, so it runs only on Linux.
        if (!OperatingSystem.IsLinux()) return;
        // A device under the name is never read whole.
        File.Delete(FilePath);
        // Reading this device never reaches an end, so the loader has to stop at a size limit.
        File.CreateSymbolicLink(FilePath, "/dev/zero");
        var more = new StringWriter();
        // The load runs on another thread with a limit of ten seconds, so a loader that reads on
        // without end fails the test instead of hanging it.
        var s = await Task.Run(() => new JsonFileDesktopSettings(FilePath, more)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1.0, s.GetNumber("audio.master", 1.0));
        Assert.Contains("larger than", Assert.Single(more.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    public static TheoryData<string> Kinds => new() { "memory", "file", "effects for this run", "recorded" };

    [Theory, MemberData(nameof(Kinds))]
    public void Every_write_moves_the_change_count_and_reads_leave_it(string kind)
    {
        var memory = new MemoryDesktopSettings();
        // The last two kinds wrap the memory store, so their counts must also move for writes that
        // concern the inner settings. The recorded kind is the default arm of the switch.
        IDesktopSettings s = kind switch
        {
            "memory" => memory,
            "file" => new JsonFileDesktopSettings(FilePath, TextWriter.Null),
            "effects for this run" => new EffectsOverride(memory, new HashSet<string> { GraphicsSettings.DOF }),
            _ => new RecordedDesktopSettings(memory, new Dictionary<string, double> { ["audio.master"] = 0.5 }),
        };
        // The order matters: the switch is set to false and then to true, and the final assertion
        // reads that last value.
        var writes = new (string Name, Action Write)[]
        {
            ("a number", () => s.SetNumber("audio.master", 0.25)),
            ("a number of the inner settings", () => s.SetNumber("window.width", 800)),
            ("a switch", () => s.SetBool(GraphicsSettings.Key(GraphicsSettings.DOF), false)),
            ("the same switch again", () => s.SetBool(GraphicsSettings.Key(GraphicsSettings.DOF), true)),
            ("a text", () => s.SetText("keys.up", "W")),
        };
        foreach (var (name, write) in writes)
        {
            // The count is taken before the reads and compared again after them, so a read that
            // moves it is caught separately from a write that does not. Only a difference is
            // required, not a step of one.
            int before = s.Changes;
            s.GetNumber("audio.master", 1);
            s.GetBool(GraphicsSettings.Key(GraphicsSettings.DOF), false);
            s.HasKey("keys.up");
            Assert.True(before == s.Changes, $"{kind}: a read moved the count");
            write();
            Assert.True(s.Changes != before, $"{kind}: {name} left the count where it was");
        }
        // The fallback is false, so true can only come from the last switch write, even where the
        // effects override names the same key.
        Assert.True(s.GetBool(GraphicsSettings.Key(GraphicsSettings.DOF), false));
    }
}
