/*
 * Checks how key bindings are read from and written to a desktop settings file, and that the
 * held-keys mask has room for the higher key numbers. The binding tests go through a real file in
 * a temporary folder: settings are built on its path and the bindings on the settings. The mask
 * test needs no file and drives a keyboard directly.
 */
namespace OneGun.Engine.Tests.Input;

public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and no row
    /// reads another's file.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("onegun-keys-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string FilePath => Path.Combine(dir, JsonFileDesktopSettings.FileName);

    // what desktop.json holds → what the bindings read
    [Theory]
    [InlineData("""{"keys.up": "i", "keys.mute": "7"}""", KeyAction.MoveUp, Key.I)]        // any case
    [InlineData("""{"keys.up": "i", "keys.mute": "7"}""", KeyAction.Mute, Key.Digit7)]     // a digit by its figure
    [InlineData("""{"keys.up": "Banana"}""", KeyAction.MoveUp, Key.W)]                     // no such key: the default
    [InlineData("""{"keys.pause": "Space"}""", KeyAction.Pause, Key.P)]                    // a key kept for its own use
    [InlineData("""{"keys.up": "D"}""", KeyAction.MoveUp, Key.W)]                          // clashes with right: all defaults
    [InlineData("""{"keys.up": "D"}""", KeyAction.MoveRight, Key.D)]
    [InlineData("""{"keys.mute": "Q", "keys.up": "M"}""", KeyAction.MoveUp, Key.M)]        // M was freed first: fine
    [InlineData("""{"keys.shop": "W"}""", KeyAction.Shop, Key.W)]                          // the shop shares with moving
    [InlineData("""{"keys.up": 5}""", KeyAction.MoveUp, Key.W)]                            // not a name
    public void Stored_bindings_read_back_and_bad_ones_fall_back_to_the_defaults(string json, KeyAction action, Key expected)
    {
        File.WriteAllText(FilePath, json);
        var errors = new StringWriter();
        var b = new KeyBindings(new JsonFileDesktopSettings(FilePath, errors));
        Assert.Equal(expected, b[action]);
    }

    [Fact]
    public void A_binding_is_stored_by_name_and_survives_a_restart_with_the_other_settings()
    {
        var s = new JsonFileDesktopSettings(FilePath);
        s.SetNumber("audio.master", 0.5);
        var b = new KeyBindings(s);
        Assert.True(b.TryBind(KeyAction.Fullscreen, Key.F12, out _));
        Assert.False(b.TryBind(KeyAction.Mute, Key.F12, out var refusal));
        Assert.Equal("F12 IS ALREADY FULLSCREEN", refusal);
        // No save is called, so both values must have reached the disk by the time their setters
        // return.
        var text = File.ReadAllText(FilePath);
        Assert.Contains("\"keys.fullscreen\": \"F12\"", text);
        Assert.Contains("\"audio.master\": 0.5", text);
        // A second settings object on the same path has to get its values from the file. Mute is
        // still M because the refused F12 left it alone.
        var again = new KeyBindings(new JsonFileDesktopSettings(FilePath));
        Assert.Equal(Key.F12, again[KeyAction.Fullscreen]);
        Assert.Equal(Key.M, again[KeyAction.Mute]);
    }

    [Fact]
    public void Held_keys_past_the_first_32_fit_the_recorded_mask_and_come_back()
    {
        var keys = new Keyboard();
        // The ul matters: an int shift takes its count modulo 32, so a key numbered past 31 would
        // land on another key's bit.
        keys.ApplyMask((1ul << (int)Key.F12) | (1ul << (int)Key.W));
        Assert.True(keys.IsDown(Key.F12) && keys.IsDown(Key.W));
        // W's bit is written as a plain 1, which also pins W to number 0.
        Assert.Equal((1ul << (int)Key.F12) | 1ul, keys.HeldMask);
        Assert.True(Keyboard.Count <= 64, "a recording keeps the keys in 64 bits");
        Assert.Equal(Key.W, keys.FirstPressed());
    }
}
