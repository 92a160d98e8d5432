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
        a.SetNumber("audio.master", double.NaN); // ignored: never stored
        var b = new JsonFileDesktopSettings(FilePath, errors);
        Assert.Equal(12.5, b.GetNumber("dof.focus", 0));
        Assert.False(b.GetBool("effects.bloom", true));
        Assert.Equal(0.8, b.GetNumber("audio.master", 1));
        Assert.True(b.GetBool("effects.vignette", true));
        Assert.Equal("", errors.ToString());
        string text = File.ReadAllText(FilePath);
        Assert.Contains("\"effects.bloom\": false", text);
        Assert.Contains("\"dof.focus\": 12.5", text);
    }

    [Theory]
    [InlineData("{\"audio.master\": 0.5, \"window.title\": \"x\"}", true)]
    [InlineData("{\"audio.master\": 0.5, \"nested\": {}}", true)]
    [InlineData("garbage", false)]
    [InlineData("[0.5]", false)]
    public void A_bad_entry_is_dropped_and_a_bad_file_moved_aside_with_one_line(string content, bool keepsGood)
    {
        File.WriteAllText(FilePath, content);
        var errors = new StringWriter();
        var s = new JsonFileDesktopSettings(FilePath, errors);
        Assert.Equal(keepsGood ? 0.5 : 1.0, s.GetNumber("audio.master", 1.0));
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        Assert.Equal(keepsGood, File.Exists(FilePath));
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
        string kept = Assert.Single(Directory.GetFiles(dir, JsonFileDesktopSettings.FileName + ".unreadable-*"));
        Assert.Contains("window.title", File.ReadAllText(kept));
        Assert.DoesNotContain("window.title", File.ReadAllText(FilePath));

        if (!OperatingSystem.IsLinux()) return;
        // A device under the name is never read whole.
        File.Delete(FilePath);
        File.CreateSymbolicLink(FilePath, "/dev/zero");
        var more = new StringWriter();
        var s = await Task.Run(() => new JsonFileDesktopSettings(FilePath, more)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1.0, s.GetNumber("audio.master", 1.0));
        Assert.Contains("larger than", Assert.Single(more.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
