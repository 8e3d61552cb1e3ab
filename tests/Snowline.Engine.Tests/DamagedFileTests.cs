/*
 * Damages the progress file, read by PrefsStore, and the settings file, read by PlayerSettings,
 * and checks what loading and saving then do. Each test works in a temporary folder: it writes or
 * breaks a file there, loads it while capturing the log, and compares the values kept, the notice
 * for the player, the logged errors or the names left in the folder. The tests on progress also
 * rely on the last good copy, which holds the state before the latest save.
 */
using System.Text;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>
/// The player's two files (progress and settings) met as a disk, a kill or a hand may leave them:
/// bytes that are not text, flipped bits, a file that cannot be opened, a kill mid-save.
/// Each is damage to report and contain, never a crash, and nothing outside the damage is lost.
/// </summary>
public class DamagedFileTests : IDisposable
{
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    static byte[] Bytes(string text) => Encoding.Latin1.GetBytes(text); // \xe9 stays one byte, not UTF-8

    /// <summary>
    /// The bad byte sits in a value, a key, a number's place or a nested object. Whatever the row,
    /// the test expects 5 unlocked levels or a master volume of 35, so a new row must carry the one
    /// that belongs to its file.
    /// </summary>
    public static TheoryData<string, string> NotText => new()
    {
        { PrefsStore.FileName, "{\"values\":{\"name\":{\"string\":\"caf\xe9\"},\"unlockedLevels\":{\"int\":5}}}" },
        { PrefsStore.FileName, "{\"values\":{\"caf\xe9\":{\"int\":1},\"unlockedLevels\":{\"int\":5}}}" },
        { PrefsStore.FileName, "{\"values\":{\"unlockedLevels\":{\"int\":5},\"n\":{\"int\":\"\xff\"}}}" },
        { PlayerSettings.FileName, "{\"masterVolume\": 35, \"windowSize\": \"1280x720\xa0\"}" },
        { PlayerSettings.FileName, "{\"masterVolume\": 35, \"caf\xe9\": 1}" },
        { PlayerSettings.FileName, "{\"masterVolume\": 35, \"later\": {\"x\": \"\xe9\"}}" },
        { PlayerSettings.FileName, "{\"masterVolume\": 35, \"cameraDistance\": \"n\xe9\"}" },
        { PlayerSettings.FileName, "{\"masterVolume\": 35, \"bindings\": {\"Driving\": {\"Throttle\": {\"key\": \"\xe9\"}}, \"W\xe9\": {}}}" },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_byte_that_is_not_text_is_damage_to_that_value_and_the_rest_is_kept(string file, string content)
    {
        File.WriteAllBytes(folder.File(file), Bytes(content));
        using var log = Log.Capture();
        if (file == PrefsStore.FileName)
        {
            var store = new PrefsStore(folder.Path);
            Assert.Equal(5, store.GetInt("unlockedLevels"));
            Assert.Contains("damaged", store.TakeNotice());
        }
        else
        {
            var settings = PlayerSettings.Load(folder.Path);
            Assert.Equal(35, settings.MasterVolume);
            Assert.Contains("damaged", settings.TakeNotice());
            settings.Save(); // what is written back is text
            Assert.Equal(35, PlayerSettings.Load(folder.Path).MasterVolume);
        }
        Assert.NotEmpty(log.Errors);
        // The damaged file is put aside under a name that begins with its own, not thrown away.
        Assert.Contains(folder.Names(), n => n.StartsWith(file + ".damaged-"));
    }

    [Fact]
    public void Any_single_flipped_bit_in_either_file_loads_without_a_throw()
    {
        var prefs = new PrefsStore(folder.Path);
        prefs.SetInt("unlockedLevels", 7);
        prefs.SetString("name", "ploughman");
        prefs.SetFloat("fuel", 150f);
        prefs.Save();
        var settings = PlayerSettings.Load(folder.Path);
        settings.SetMasterVolume(40);
        settings.Save();
        // A fixed seed picks the same bits on each run, so a failure can be repeated.
        var random = new Random(28);
        foreach (string file in new[] { PrefsStore.FileName, PlayerSettings.FileName })
        {
            byte[] good = File.ReadAllBytes(folder.File(file));
            for (int i = 0; i < 300; i++)
            {
                // A new folder for each flip, so that files put aside or written in one round
                // cannot affect the loading in the next.
                using var sub = new TempFolder();
                byte[] flipped = (byte[])good.Clone();
                int bit = random.Next(flipped.Length * 8);
                // Bit 13, for example, is in byte 1 with mask 1 << 5 = 32. Flipping starts from a
                // clone, so exactly one bit differs from the good file.
                flipped[bit / 8] ^= (byte)(1 << (bit % 8));
                File.WriteAllBytes(sub.File(file), flipped);
                using var log = Log.Capture();
                // There is nothing to assert, as an exception fails the test by itself. Settings
                // are saved as well, so whatever was read must also be writable.
                if (file == PrefsStore.FileName) _ = new PrefsStore(sub.Path);
                else PlayerSettings.Load(sub.Path).Save();
            }
        }
    }

    [Theory]
    [InlineData(PrefsStore.FileName)]
    [InlineData(PlayerSettings.FileName)]
    public void A_file_that_cannot_be_opened_is_left_in_place_and_never_written_over(string file)
    {
        // A folder of that name cannot be opened, as a file without read permission cannot
        // (which root, running these tests, could read anyway).
        var prefs = new PrefsStore(folder.Path);
        // Two saves are needed: the first writes 6, and the second moves it into the last good
        // copy and writes 7.
        prefs.SetInt("unlockedLevels", 6);
        prefs.Save();
        prefs.SetInt("unlockedLevels", 7);
        prefs.Save(); // the last good copy holds 6
        // In the settings case no such file exists yet; File.Delete then does nothing, and the
        // folder takes the name all the same.
        File.Delete(folder.File(file));
        Directory.CreateDirectory(folder.File(file));
        File.WriteAllText(Path.Combine(folder.File(file), "inside"), "kept");
        string[] before = folder.Names();

        using var log = Log.Capture();
        string? notice;
        if (file == PrefsStore.FileName)
        {
            var store = new PrefsStore(folder.Path);
            Assert.Equal(6, store.GetInt("unlockedLevels")); // the last good copy's
            Assert.False(store.Writable);
            // Changing and saving must not throw on a store that cannot be written; the folder's
            // names are compared below to show that nothing came of it.
            store.SetInt("unlockedLevels", 8);
            store.Save();
            store.Flush();
            notice = store.TakeNotice();
        }
        else
        {
            var settings = PlayerSettings.Load(folder.Path);
            Assert.Equal(100, settings.MasterVolume);
            settings.SetMasterVolume(20);
            settings.Save();
            notice = settings.TakeNotice();
        }
        // One error in all, although saving is tried after loading: the trouble is reported once,
        // not again at each save.
        Assert.Contains("cannot be opened", Assert.Single(log.Errors));
        Assert.Contains("not be saved", notice);
        Assert.Equal(before, folder.Names()); // nothing moved aside, nothing new written
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder.File(file), "inside")));
    }

    [Fact]
    public void A_kill_while_the_last_good_copy_is_renewed_leaves_both_files_whole()
    {
        var store = new PrefsStore(folder.Path);
        store.SetInt("unlockedLevels", 4);
        store.Save();
        store.SetInt("unlockedLevels", 5);
        store.Save(); // prefs.json 5, the last good copy 4
        store.SetInt("unlockedLevels", 6);
        // The hook throws in the middle of Save, which leaves the folder as a process killed at
        // that point would. Value 6 is lost, while the earlier 5 and 4 must both still be
        // readable.
        store.BeforeBackupReplace = () => throw new SimulatedKill();
        Assert.Throws<SimulatedKill>(store.Save);

        Assert.Equal(4, ReadCopy(PrefsStore.FileName + ".bak"));
        Assert.Equal(5, ReadCopy(PrefsStore.FileName));
        // Then the main file is damaged too: the last good copy is still there to restore.
        File.WriteAllText(folder.File(PrefsStore.FileName), "{\"values\": {\"unlockedLev");
        using var log = Log.Capture();
        Assert.Equal(4, new PrefsStore(folder.Path).GetInt("unlockedLevels"));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp")); // leftovers cleared on load
    }

    /// <summary>
    /// Loads the file alone, under the main name in a folder of its own. There is no second copy to
    /// fall back on, and loading cannot clear leftovers from the folder under test. A missing value
    /// gives −1, which no test saves.
    /// </summary>
    int ReadCopy(string name)
    {
        using var copy = new TempFolder();
        File.Copy(folder.File(name), copy.File(PrefsStore.FileName));
        return new PrefsStore(copy.Path).GetInt("unlockedLevels", -1);
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws accepts only the exception thrown by the hook and
    /// no real failure of Save.
    /// </summary>
    sealed class SimulatedKill : Exception;

    /// <summary>
    /// Handbrake and Brake both claim J, so neither keeps it and both return to their defaults,
    /// while Throttle keeps its I.
    /// </summary>
    [Fact]
    public void A_key_given_to_two_actions_resets_only_the_rows_that_share_it()
    {
        File.WriteAllText(folder.File(PlayerSettings.FileName), """
            {"bindings": {"Driving": {
                "Throttle": {"key": "I", "button": "DpadUp"},
                "Handbrake": {"key": "J", "button": "X"},
                "Brake": {"key": "J", "button": "DpadDown"}}}}
            """);
        using var log = Log.Capture();
        var s = PlayerSettings.Load(folder.Path);
        var defaults = InputBindings.Defaults();
        Assert.Equal(Key.I, s.Bindings.Get(TestInputModes.Driving, InputAction.Throttle).Key);
        // Compares the whole binding, so the button has to be back at its default along with the
        // key.
        Assert.Equal(defaults.Get(TestInputModes.Driving, InputAction.Handbrake), s.Bindings.Get(TestInputModes.Driving, InputAction.Handbrake));
        Assert.Equal(defaults.Get(TestInputModes.Driving, InputAction.Brake), s.Bindings.Get(TestInputModes.Driving, InputAction.Brake));
        // One error for each of the two rows that share the key, not one for the pair.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("given to two actions")));
    }
}
