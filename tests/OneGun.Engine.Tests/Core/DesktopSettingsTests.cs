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
}
