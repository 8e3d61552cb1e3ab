/*
 * Checks that a damaged save file leads to one on-screen notice in the main menu, worded by what
 * could be kept. Each case writes a broken file into its own temporary folder, opens the stores on
 * it, loads the menu and reads the notice's label, then loads the menu again and expects none.
 */
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;

namespace Snowline.Game.Tests;

/// <summary>The player hears of damage to their files on screen, once, and what was kept.</summary>
public class StorageNoticeTests
{
    /// <summary>
    /// One value of the wrong type costs only that value, and the rest is kept. JSON cut off in the
    /// middle cannot be read at all, so that case starts afresh.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", "{\"values\": {\"unlockedLevels\": {\"int\": 4}, \"fuel\": {\"float\": \"lots\"}}}", "the rest of your progress was kept")]
    [InlineData("prefs.json", "{\"values\": {\"unlock", "starts afresh")]
    [InlineData("settings.json", "{\"masterVolume\": 35, \"musicVolume\": \"loud\"}", "your other settings were kept")]
    [InlineData("records.json", "{\"values\": {\"GamePlay.1.time\": {\"float\": 30}, \"GamePlay.2.time\": {\"float\": \"fast\"}}}", "the rest of your best times were kept")]
    public void A_damaged_file_is_told_once_in_the_main_menu_with_what_was_kept(string file, string content, string kept)
    {
        string dir = Path.Combine(Path.GetTempPath(), "snowline-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, file), content);
            using var log = Log.Capture();
            Sdk.Reset();
            // The stores read from this folder, so the broken file has to be in place before they
            // are opened.
            var world = new World(new WorldOptions { Prefs = new PrefsStore(dir), Settings = PlayerSettings.Load(dir) });
            GameBoot.Configure(world, new BootOptions());
            world.Scenes.LoadNow("MainMenu");
            world.Step(0.02);
            var notice = Assert.Single(world.AllComponents<Notice>());
            string text = notice.GameObject.GetComponentsInChildren<Label>().Single().Text;
            Assert.Contains("damaged", text);
            Assert.Contains(kept, text);

            // The world and its stores stay the same, so the second visit shows that the notice is
            // remembered as told.
            world.Scenes.LoadNow("MainMenu");
            world.Step(0.02);
            Assert.DoesNotContain(world.AllComponents<Notice>(), n => !n.IsDestroyed);
        }
        finally
        {
            // These are static and would leak into later tests, so they are put back even when an
            // assertion fails.
            Time.TimeScale = 1f;
            AdCalls.ResetRun();
            Sdk.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
