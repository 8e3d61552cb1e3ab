/*
 * Tests the store of saved preferences: its types, its defaults, and what it does with missing,
 * damaged or half-written files. The usual path is to write through one PrefsStore, call Save, and
 * open a second store on the same folder, so that the values come from disk and not from memory.
 * Other tests write prefs.json by hand, then check the loaded values, the log and the file names.
 * Loading can itself move or rewrite files, so the log capture must begin before the load and the
 * folder must be inspected after it. TempFolder gives each test its own directory and is used by
 * the settings tests too.
 */
using System.Text;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random name keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "snowline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// Inside this class the name Path means this property, and File means the method below, which
    /// is why the framework's Path is written out in full.
    /// </summary>
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Sorted, because the file system promises no order and tests compare the result with fixed
    /// lists. Subfolders are not included.
    /// </summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;
    public void Dispose() => Directory.Delete(Path, recursive: true);
}

public class PrefsTests : IDisposable
{
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    string PrefsFile => folder.File(PrefsStore.FileName);

    /// <summary>
    /// Bits are compared because ordinary float comparison hides differences: -0f == 0f is true,
    /// while NaN == NaN is false. The values also cover the largest float, the smallest positive
    /// one, and a third, which needs all its digits to come back the same.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(150f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1f / 3f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_survive_a_round_trip_bit_for_bit(float value)
    {
        var store = new PrefsStore(folder.Path);
        store.SetFloat("f", value);
        store.Save();
        float back = new PrefsStore(folder.Path).GetFloat("f");
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Ints_and_strings_round_trip_and_keep_their_types()
    {
        var store = new PrefsStore(folder.Path);
        // This is minus two to the power 31, which a float holds exactly, so the later read as a
        // float can be compared without rounding.
        store.SetInt("unlockedLevels", int.MinValue);
        store.SetString("name", "Snö \"plough\"\n\u00e9\U0001F600");
        store.SetString("", "empty key");
        store.Save();

        var back = new PrefsStore(folder.Path);
        Assert.Equal(int.MinValue, back.GetInt("unlockedLevels"));
        Assert.Equal("Snö \"plough\"\n\u00e9\U0001F600", back.GetString("name"));
        Assert.Equal("empty key", back.GetString(""));
        // A whole number reads as either number type; text that is not digits is no number.
        Assert.Equal((float)int.MinValue, back.GetFloat("unlockedLevels", 7f));
        Assert.Equal(-1, back.GetInt("name", -1));
    }

    [Fact]
    public void Defaults_has_key_delete_and_delete_all()
    {
        // With null for the folder the test works on values in memory only; it never saves.
        var store = new PrefsStore(null);
        Assert.Equal(10, store.GetInt("missing", 10));
        Assert.Equal(150f, store.GetFloat("missing", 150f));
        Assert.Equal("x", store.GetString("missing", "x"));
        Assert.False(store.HasKey("a"));

        store.SetInt("a", 1);
        store.SetFloat("a", 2.5f); // a key holds one value: the last one written
        store.SetString("b", "b");
        Assert.True(store.HasKey("a"));
        Assert.Equal(2.5f, store.GetFloat("a"));
        // 2.5 is not a whole number, so reading it as an int gives the default 0. The 1 written
        // earlier is gone and does not come back.
        Assert.Equal(0, store.GetInt("a"));

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.DeleteAll();
        Assert.False(store.HasKey("b"));
    }

    /// <summary>
    /// Both keys are saved first, so the missing "a" in the second store can only come from the
    /// delete having been written by the later Save.
    /// </summary>
    [Fact]
    public void Deletes_reach_the_file()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();
        var back = new PrefsStore(folder.Path);
        Assert.False(back.HasKey("a"));
        Assert.Equal(2, back.GetInt("b"));
    }

    [Fact]
    public void Missing_file_means_defaults_without_a_word_and_nothing_is_written_until_a_change()
    {
        using var log = Log.Capture();
        var store = new PrefsStore(folder.Path);
        store.Save();
        // Lines and not just Errors is checked: a first start must log nothing at all.
        Assert.Empty(log.Lines);
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void Unsaved_values_reach_the_file_when_the_game_quits()
    {
        var world = new World(new WorldOptions { Prefs = new PrefsStore(folder.Path) });
        PlayerPrefs.SetFloat("currency", 10f);
        world.App.Quitting += () => PlayerPrefs.SetInt("lastQuit", 1); // a listener's write is kept too
        // Setting a value does not touch the disk, so what is found after Quit was written by
        // quitting. Because lastQuit is there as well, the save must come after the Quitting
        // listeners have run.
        Assert.False(File.Exists(PrefsFile));
        Application.Quit();
        var back = new PrefsStore(folder.Path);
        Assert.Equal(10f, back.GetFloat("currency"));
        Assert.Equal(1, back.GetInt("lastQuit"));
        Assert.True(((HeadlessPlatform)world.App.Platform).QuitRequested);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_last_good_copy()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("v", 1);
        store.Save();
        store.SetInt("v", 2);
        store.Save();
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.Names());
        // The backup is copied into another folder under the normal file name, so it is read by
        // the usual loading path. It holds 1, one save behind the main file's 2.
        using var copy = new TempFolder();
        File.Copy(PrefsFile + ".bak", copy.File(PrefsStore.FileName));
        Assert.Equal(1, new PrefsStore(copy.Path).GetInt("v"));
        Assert.Equal(2, new PrefsStore(folder.Path).GetInt("v"));
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_leaves_the_old_content()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("unlockedLevels", 3);
        store.Save();

        store.SetInt("unlockedLevels", 4);
        // The hook throws within Save before the new file takes the old one's place, and the
        // exception passes out of Save to the test.
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(store.Save);

        using var log = Log.Capture();
        var after = new PrefsStore(folder.Path);
        Assert.Equal(3, after.GetInt("unlockedLevels"));
        Assert.Empty(log.Lines);
        Assert.DoesNotContain("prefs.json.tmp", folder.Names()); // the leftover is cleared on load
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so a real input or output error during the save cannot
    /// pass for the simulated one.
    /// </summary>
    sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_file_truncated_at_every_byte_offset_loads_with_one_error_and_is_kept_aside()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("unlockedLevels", 3);
        store.SetFloat("currency", 10.5f);
        store.SetString("name", "ploughman");
        store.Save();
        byte[] full = File.ReadAllBytes(PrefsFile);
        // Cutting off only trailing white space would leave a complete document, so the loop stops
        // before that. The character count serves as a byte count because the keys and values
        // saved here are plain ASCII.
        int meaningful = Encoding.UTF8.GetString(full).TrimEnd().Length;

        // Length 0 is an empty file, which counts as damage, unlike a missing file. The last round
        // drops just the final closing brace.
        for (int length = 0; length < meaningful; length++)
        {
            using var sub = new TempFolder();
            string file = sub.File(PrefsStore.FileName);
            File.WriteAllBytes(file, full[..length]);

            using var log = Log.Capture();
            var loaded = new PrefsStore(sub.Path);

            Assert.Single(log.Lines);
            Assert.True(log.Lines[0].IsError);
            // Even when the cut comes after a complete entry, nothing from the broken file is
            // used. There was only one save, so there is no earlier copy to fall back on either.
            Assert.False(loaded.HasKey("unlockedLevels"), $"truncated at {length}");
            Assert.Equal(150f, loaded.GetFloat("currency", 150f));
            // The damaged file is kept byte for byte under another name, never overwritten.
            string aside = Assert.Single(sub.Names(), n => n.StartsWith("prefs.json.damaged-"));
            Assert.Equal(full[..length], File.ReadAllBytes(sub.File(aside)));
            loaded.SetInt("unlockedLevels", 1);
            loaded.Save();
            Assert.Equal(full[..length], File.ReadAllBytes(sub.File(aside)));
        }
    }

    /// <summary>
    /// Damage to the whole file: text that is not JSON, a root that is not an object, no "values",
    /// "values" that is not an object, and control characters. Compare the next test, where only a
    /// single value is bad.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    [InlineData("{\"values\": [1]}")]
    [InlineData("\u0000\u0001\u00ff")]
    public void A_file_that_does_not_read_at_all_is_damage_reported_once(string content)
    {
        File.WriteAllText(PrefsFile, content);
        using var log = Log.Capture();
        var store = new PrefsStore(folder.Path);
        Assert.Single(log.Errors);
        Assert.False(store.HasKey("a"));
        Assert.Contains(folder.Names(), n => n.StartsWith("prefs.json.damaged-"));
        // The damaged file has been moved and not copied, and loading puts nothing in its place.
        Assert.False(File.Exists(PrefsFile));
    }

    /// <summary>
    /// Each case spoils one entry in another way: no object around the value, a fraction as int, a
    /// number above the int limit of 2147483647, a word as int, 1e300 which no float can hold, a
    /// number as string, an unknown type name, and two types at once.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("{\"int\": 3.5}")]
    [InlineData("{\"int\": 99999999999}")]
    [InlineData("{\"int\": \"yes\"}")]
    [InlineData("{\"float\": 1e300}")]
    [InlineData("{\"string\": 5}")]
    [InlineData("{\"colour\": \"red\"}")]
    [InlineData("{\"int\": 1, \"float\": 2}")]
    public void A_value_that_does_not_read_is_set_aside_alone_and_every_other_key_is_kept(string bad)
    {
        string content = """{"version": 1, "values": {"a": """ + bad + """, "unlockedLevels": {"int": 5}, "currency": {"float": 10.5}}}""";
        File.WriteAllText(PrefsFile, content);
        using var log = Log.Capture();
        var store = new PrefsStore(folder.Path);

        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("unlockedLevels"));
        Assert.Equal(10.5f, store.GetFloat("currency"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("'a'", error);
        // The original is kept byte for byte; the file itself now holds what reads.
        string aside = Assert.Single(folder.Names(), n => n.StartsWith("prefs.json.damaged-"));
        Assert.Equal(content, File.ReadAllText(folder.File(aside)));
        // The second load finds the file already rewritten without "a", so the same fault is not
        // reported at every start.
        using var again = Log.Capture();
        Assert.Equal(5, new PrefsStore(folder.Path).GetInt("unlockedLevels"));
        Assert.Empty(again.Lines);
    }

    [Fact]
    public void Several_unreadable_values_give_one_line_each_and_take_the_last_good_copy_where_it_has_them()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("privacy", 1);
        store.SetInt("unlockedLevels", 4);
        store.Save();
        store.SetInt("unlockedLevels", 5);
        store.Save();
        // After two saves the backup holds privacy 1 and unlockedLevels 4. So privacy can be
        // restored from it, currency is in neither place and stays unset, and the readable 5 in
        // the main file wins over the backup's 4.
        byte[] lastGood = File.ReadAllBytes(PrefsFile + ".bak");
        File.WriteAllText(PrefsFile, """{"values": {"privacy": {"int": "yes"}, "currency": {"float": 1e300}, "unlockedLevels": {"int": 5}}}""");

        using var log = Log.Capture();
        var loaded = new PrefsStore(folder.Path);
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("'privacy'") && e.Contains("last good copy"));
        Assert.Contains(log.Errors, e => e.Contains("'currency'") && e.Contains("default"));
        Assert.Equal(1, loaded.GetInt("privacy"));
        Assert.False(loaded.HasKey("currency"));
        Assert.Equal(5, loaded.GetInt("unlockedLevels"));
        Assert.Equal(lastGood, File.ReadAllBytes(PrefsFile + ".bak")); // the damage never becomes the last good copy
    }

    /// <summary>
    /// A null expectation means the value cannot be read as an int, so the caller's default of -1
    /// is returned: 5.5 is no whole number, "5 levels" and "" are not digits, and 3e9 is above the
    /// int limit. These are well-formed entries of their own type, so unlike the bad values above
    /// they are not logged.
    /// </summary>
    [Theory]
    [InlineData("{\"float\": 5.0}", 5)]
    [InlineData("{\"string\": \"5\"}", 5)]
    [InlineData("{\"int\": 5.0}", 5)]
    [InlineData("{\"int\": \"5\"}", 5)]
    [InlineData("{\"float\": \"5\"}", 5)]
    [InlineData("{\"string\": \"-3\"}", -3)]
    [InlineData("{\"float\": 5.5}", null)]
    [InlineData("{\"string\": \"5 levels\"}", null)]
    [InlineData("{\"string\": \"\"}", null)]
    [InlineData("{\"float\": 3e9}", null)]
    public void A_whole_number_stored_as_another_number_type_or_as_digits_reads_as_that_number(string stored, int? expected)
    {
        File.WriteAllText(PrefsFile, """{"values": {"unlockedLevels": """ + stored + "}}");
        using var log = Log.Capture();
        var store = new PrefsStore(folder.Path);
        Assert.Equal(expected ?? -1, store.GetInt("unlockedLevels", -1));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_last_good_copy()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("unlockedLevels", 5);
        store.Save();
        store.SetInt("unlockedLevels", 6);
        store.Save();
        // The backup holds 5, from before the second save, so the test can tell a fallback (5)
        // from the lost value (6) and from a default (0).
        File.WriteAllText(PrefsFile, "{\"values\": {");

        using var log = Log.Capture();
        var loaded = new PrefsStore(folder.Path);
        Assert.Single(log.Errors);
        Assert.Equal(5, loaded.GetInt("unlockedLevels"));
        loaded.Save(); // the restored values become the file again
        Assert.Equal(5, new PrefsStore(folder.Path).GetInt("unlockedLevels"));
    }

    [Fact]
    public void Hand_edited_files_with_a_byte_order_mark_or_comments_still_load()
    {
        // The encoding argument true writes the byte order mark. The text also has a comment and a
        // trailing comma, which strict JSON forbids, lacks a "version", and stores the float
        // without a decimal point.
        File.WriteAllText(PrefsFile, "{ // edited\n \"values\": { \"fuel\": { \"float\": 150 }, } }", new UTF8Encoding(true));
        using var log = Log.Capture();
        Assert.Equal(150f, new PrefsStore(folder.Path).GetFloat("fuel"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_failed_save_is_logged_and_retried_later()
    {
        // A file stands where the store needs a folder, so writing must fail. Save logs this and
        // does not throw, and the change stays marked as unsaved so that a later Save still has it
        // to write.
        string blocked = folder.File("blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PrefsStore(blocked);
        store.SetInt("a", 1);
        using var log = Log.Capture();
        store.Save();
        Assert.Single(log.Errors);
        Assert.True(store.HasUnsavedChanges);
    }
}
