/*
 * Checks that settings kept as JSON survive restarts, failed writes and damaged files. A test
 * plays a restart by opening a second store on the same path, so the values it reads have been
 * through the file. Stores report trouble as lines to the writer they are given, and empty text
 * there means nothing was reported. A file that cannot be read is moved aside, while one with a
 * few bad entries stays in place and leaves a copy. With writeBehind the file is up to date after
 * Flush or Dispose, otherwise once a set returns.
 */
using OneGun.Engine;

namespace OneGun.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share a folder, and Dispose
    /// removes it with whatever the stores left beside the settings file.
    /// </summary>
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
        // The first store is neither flushed nor disposed here, so this passes just when each
        // SetInt has already reached the file.
        var b = new JsonFileSettingsStore(FilePath, errors);
        Assert.Equal(130, b.GetInt("Cash"));
        Assert.Equal(3, b.GetInt("Level"));
        Assert.Equal(-1, b.GetInt("missing", -1));
        Assert.False(b.HasKey("missing"));
        Assert.Equal("", errors.ToString());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_kept_elsewhere_through_a_symbolic_link_is_written_there_and_stays_a_link(bool desktop)
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
        var target = Path.Combine(elsewhere, "mine.json");
        File.WriteAllText(target, desktop ? """{"audio.master": 0.5}""" : """{"Cash": 5}""");
        // The link's target is relative and is resolved from the link's own folder, not from the
        // working directory.
        File.CreateSymbolicLink(FilePath, Path.Combine("elsewhere", "mine.json"));
        var errors = new StringWriter();
        if (desktop) new JsonFileDesktopSettings(FilePath, errors).SetNumber("audio.master", 0.75);
        else
        {
            using var store = new JsonFileSettingsStore(FilePath, errors);
            store.SetInt("Cash", 60);
        }
        Assert.Equal("", errors.ToString());
        // A plain rename onto FilePath would put a regular file where the link was, and the user's
        // file elsewhere would keep its old value.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Contains(desktop ? "0.75" : "60", File.ReadAllText(target));
        // The temporary file must not be left in the target's folder either.
        Assert.Equal(["mine.json"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData(true)]  // the way clears (space freed on a full disk) before the game closes
    [InlineData(false)] // it never clears
    public void A_save_that_fails_names_its_file_and_closing_tries_again_for_the_run_s_last_values(bool clears)
    {
        var path = Path.Combine(dir, "stats.json");
        File.WriteAllText(path, """{"levelsWon": 1}""");
        var errors = new StringWriter();
        // The last two arguments are wording: what names the file in the error lines checked
        // below.
        var store = new JsonFileSettingsStore(path, errors, writeBehind: true, what: "progress figures file", defaults: "the figures start from 0");
        // the temporary file's name is taken by a folder: every save fails, as on a full disk
        var blocker = Directory.CreateDirectory(path + ".tmp");
        store.SetInt("levelsWon", 2);
        // Flush makes the store try the write now. It fails without throwing, and the store keeps
        // the value in memory.
        store.Flush();
        store.SetInt("levelsWon", 3);
        store.Flush();
        // Done before Dispose, so that the attempt made on closing is the one that succeeds.
        if (clears) blocker.Delete();
        store.Dispose();

        var lines = errors.ToString().TrimEnd().Split('\n');
        Assert.StartsWith($"OneGun: could not save the progress figures file {path} (", lines[0]);
        Assert.EndsWith("saved again at the next change and when the game closes.", lines[0]);
        if (clears)
        {
            // Two flushes failed but one line was written, so a repeated failure is not reported
            // again while the game runs.
            Assert.Single(lines);
            Assert.Equal(3, new JsonFileSettingsStore(path, errors).GetInt("levelsWon"));
        }
        else
        {
            Assert.Equal(2, lines.Length);
            Assert.StartsWith($"OneGun: could not save the progress figures file {path} when the game closed either (", lines[1]);
            // The file still holds the 1 it began with: failed saves must leave the old content
            // whole.
            Assert.Equal(1, new JsonFileSettingsStore(path, new StringWriter()).GetInt("levelsWon"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_read_near_the_size_limit_is_written_back_in_a_form_it_reads_again(bool desktop)
    {
        // a compact file of many entries, just under the limit: indented, it would be half as large again
        var text = new System.Text.StringBuilder("{\"Cash\":5");
        // The text is ASCII, so its length is also its size in bytes. Stopping 100 short leaves
        // room for the entry that ends the loop and for the closing brace.
        for (int i = 0; text.Length < StoreFile.MaxBytes - 100; i++) text.Append(",\"k").Append(i).Append("\":").Append(i);
        File.WriteAllText(FilePath, text.Append('}').ToString());
        var errors = new StringWriter();
        if (desktop) new JsonFileDesktopSettings(FilePath, errors).SetNumber("Cash", 97);
        else
        {
            using var store = new JsonFileSettingsStore(FilePath, errors);
            store.SetInt("Cash", 97);
        }
        // Going from 5 to 97 adds one byte, so a file over the limit could come just from the
        // layout it was written in. The next start would then refuse the store's own file.
        Assert.True(new FileInfo(FilePath).Length <= StoreFile.MaxBytes, $"{new FileInfo(FilePath).Length} bytes written");
        double cash = desktop ? new JsonFileDesktopSettings(FilePath, errors).GetNumber("Cash", 0) : new JsonFileSettingsStore(FilePath, errors).GetInt("Cash");
        Assert.Equal(97, cash);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_and_no_temporary_one()
    {
        File.WriteAllText(FilePath, "old");
        // The callback writes the new content. It fails after one byte, so there is a partial file
        // to clean up and the old one must not have been touched yet.
        Assert.Throws<IOException>(() => DurableFile.Replace(FilePath, fs =>
        {
            fs.WriteByte(1);
            throw new IOException("No space left on device");
        }));
        Assert.Equal("old", File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData(false)] // flushed while the store goes on
    [InlineData(true)]  // disposed at the end of the run
    public void Written_behind_the_file_holds_every_last_value_once_flushed_and_a_new_store_reads_them(bool dispose)
    {
        var errors = new StringWriter();
        var a = new JsonFileSettingsStore(FilePath, errors, writeBehind: true);
        // 201 quick changes to one key; the last is 200 * 10 = 2000, and that is the value the
        // file must end with.
        for (int i = 0; i <= 200; i++) a.SetInt("Cash", i * 10);
        a.SetInts([("Level", 3), ("skin0", 1)]);
        // Overrides the 3 set in the batch just before, so single and batched changes must be
        // applied in the order they were made.
        a.SetInt("Level", 4);
        if (dispose) a.Dispose(); else a.Flush();
        var b = new JsonFileSettingsStore(FilePath, errors);
        Assert.Equal(2000, b.GetInt("Cash"));
        Assert.Equal(4, b.GetInt("Level"));
        Assert.Equal(1, b.GetInt("skin0"));
        Assert.Equal("", errors.ToString());
        Assert.False(File.Exists(FilePath + ".tmp"));
        // Still a store after the end: a later write lands at once.
        a.SetInt("Cash", 7);
        // Checked at once just for the disposed store. After a mere Flush the store still writes
        // behind, so the 7 is certain to be in the file only after the Dispose below, which for
        // the other case is a second one.
        if (dispose) Assert.Equal(7, new JsonFileSettingsStore(FilePath, errors).GetInt("Cash"));
        a.Dispose();
        Assert.Equal(7, new JsonFileSettingsStore(FilePath, errors).GetInt("Cash"));
    }

    [Theory]
    [InlineData("{\"Cash\": 12")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void An_unreadable_file_is_moved_aside_and_defaults_are_read_with_one_error_line(string content)
    {
        // The last case is valid JSON, but its root is a list and not an object, so it holds no
        // named values and counts as unreadable too.
        File.WriteAllText(FilePath, content);
        var errors = new StringWriter();
        var store = new JsonFileSettingsStore(FilePath, errors);

        Assert.Equal(0, store.GetInt("Cash"));
        Assert.False(store.HasKey("Cash"));
        Assert.NotNull(store.MovedAsidePath);
        Assert.Contains("unreadable", Path.GetFileName(store.MovedAsidePath));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        // The name must be free again, so that the SetInt below starts a new file and the damaged
        // one keeps its content for the player.
        Assert.False(File.Exists(FilePath));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(FilePath, lines[0]);

        store.SetInt("Cash", 5);
        Assert.Equal(5, new JsonFileSettingsStore(FilePath, errors).GetInt("Cash"));
    }

    /// <summary>Files an editor or an old version could leave: every one is read with its good values.</summary>
    [Theory]
    [InlineData("\uFEFF{\"Cash\": 120, \"Level\": 3}", 120, 3, "")]
    [InlineData("{\"Cash\": 120.0, \"Level\": 3e0}", 120, 3, "")]
    [InlineData("{\"Cash\": 120, \"Level\": 3, \"note\": \"hello\"}", 120, 3, "'note'")]
    [InlineData("{\"Cash\": 1.5, \"Level\": 3}", -1, 3, "'Cash'")]
    [InlineData("{\"Cash\": 120, \"Level\": 1e20, \"x\": null, \"y\": [1]}", 120, -1, "'Level', 'x', 'y'")]
    public void A_save_with_a_few_bad_entries_keeps_the_good_ones_and_a_copy_of_the_original(string content, int cash, int level, string dropped)
    {
        File.WriteAllText(FilePath, content);
        var errors = new StringWriter();
        var store = new JsonFileSettingsStore(FilePath, errors);

        // The default of -1 shows that an entry was dropped. 120.0 and 3e0 are whole numbers and
        // are kept; 1.5 is not whole and 1e20 does not fit an int, so those are dropped.
        Assert.Equal(cash, store.GetInt("Cash", -1));
        Assert.Equal(level, store.GetInt("Level", -1));
        // Moving aside is for files without usable content; here the file stays and KeptAsidePath
        // names the copy.
        Assert.Null(store.MovedAsidePath);
        Assert.True(File.Exists(FilePath));
        if (dropped == "")
        {
            Assert.Equal("", errors.ToString());
            Assert.Null(store.KeptAsidePath);
            return;
        }
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Dropped names are listed in one line, quoted and in the order of the file.
        Assert.Contains("dropped " + dropped, line);
        Assert.Contains(store.KeptAsidePath!, line);
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        // The good values were written back: the next start reads a clean file and says nothing.
        var again = new StringWriter();
        var next = new JsonFileSettingsStore(FilePath, again);
        Assert.Equal("", again.ToString());
        Assert.Equal(cash, next.GetInt("Cash", -1));
        Assert.Equal(level, next.GetInt("Level", -1));
    }

    /// <summary>Names under which no settings file can be read: each one is put aside, never waited on or read whole.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("folder")]
    [InlineData("huge")]
    [InlineData("dangling")]
    public async Task An_entry_that_is_not_a_small_regular_file_is_set_aside_with_one_line(string kind)
    {
        // The "or" belongs to the pattern, so this means not Linux and either of the two kinds;
        // there the case ends without checking anything.
        if (!OperatingSystem.IsLinux() && kind is "fifo" or "zero") return;
        switch (kind)
        {
            case "fifo":
                // Opening a named pipe for reading normally blocks until something opens it for
                // writing, and nothing here does.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [FilePath])) { mk.WaitForExit(); Assert.Equal(0, mk.ExitCode); }
                break;
            case "zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(FilePath); break;
            // The JSON is valid; its 2 MiB of spaces make it too large, so size alone must be
            // enough to refuse it.
            case "huge": File.WriteAllText(FilePath, "{\"Cash\": 1" + new string(' ', 2 << 20) + "}"); break;
            case "dangling": File.CreateSymbolicLink(FilePath, Path.Combine(dir, "gone.json")); break;
        }

        var errors = new StringWriter();
        // The constructor reads the file, so it runs on another thread: if it blocks, the wait
        // below ends in a TimeoutException and the test run does not hang.
        var load = Task.Run(() => new JsonFileSettingsStore(FilePath, errors));
        var store = await load.WaitAsync(TimeSpan.FromSeconds(10)); // reading the settings must not wait
        Assert.Equal(0, store.GetInt("Cash"));
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(FilePath, line);
        Assert.NotNull(store.MovedAsidePath);
        // File.Exists is false for a folder, so the folder case needs the second check.
        Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath));

        store.SetInt("Cash", 7);
        Assert.Equal(7, new JsonFileSettingsStore(FilePath, errors).GetInt("Cash"));
    }

    [Fact]
    public void A_json_error_names_its_line_and_column_once_counting_from_one()
    {
        File.WriteAllText(FilePath, "{\n  \"Cash\": 12,\n  oops\n}");
        var errors = new StringWriter();
        _ = new JsonFileSettingsStore(FilePath, errors);
        string line = errors.ToString().Trim();
        Assert.Contains("(line 3, column 3: ", line);
        Assert.DoesNotContain("LineNumber", line);
    }
}
