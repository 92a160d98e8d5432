using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-settings-").FullName;
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_value_survives_a_new_store_on_the_same_file()
    {
        var errors = new StringWriter();
        var a = new JsonFileSettingsStore(FilePath, errors);
        a.SetInt("Cash", 120);
        a.SetInt("Level", 3);
        a.SetInt("Cash", 130);
        var b = new JsonFileSettingsStore(FilePath, errors);
        Assert.Equal(130, b.GetInt("Cash"));
        Assert.Equal(3, b.GetInt("Level"));
        Assert.Equal(-1, b.GetInt("missing", -1));
        Assert.False(b.HasKey("missing"));
        Assert.Equal("", errors.ToString());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"Cash\": 12")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Cash\": \"lots\"}")]
    [InlineData("{\"Cash\": 1.5}")]
    public void An_unreadable_file_is_moved_aside_and_defaults_are_read_with_one_error_line(string content)
    {
        File.WriteAllText(FilePath, content);
        var errors = new StringWriter();
        var store = new JsonFileSettingsStore(FilePath, errors);

        Assert.Equal(0, store.GetInt("Cash"));
        Assert.False(store.HasKey("Cash"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Contains("unreadable", Path.GetFileName(store.MovedAsidePath));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.False(File.Exists(FilePath));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(FilePath, lines[0]);

        store.SetInt("Cash", 5);
        Assert.Equal(5, new JsonFileSettingsStore(FilePath, errors).GetInt("Cash"));
    }
}
