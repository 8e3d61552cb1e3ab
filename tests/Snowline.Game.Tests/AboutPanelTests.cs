/*
 * Drives the main menu's about card through a MenuHarness, by button clicks and the Escape key,
 * and reads back what the AboutPanel shows. The first test gives the app an AboutInfo whose folder
 * opener only records paths, then follows the card from opening to closing. The second supplies no
 * AboutInfo and checks what is then disabled or blank.
 */
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class AboutPanelTests
{
    [Fact]
    public void The_main_menu_s_about_card_shows_the_host_s_version_folder_and_notices_opens_the_folder_and_closes_with_back()
    {
        using var run = new MenuHarness(seed: prefs => prefs.SetInt("privacy", 1));
        var opened = new List<string>();
        // Set before MainMenu is loaded, so the harness above is built without a scene. The opener
        // returns true to report success without touching the desktop.
        run.World.App.About = new AboutInfo
        {
            Version = "1.2.3",
            DataFolder = "/home/player/.local/share/snowline",
            FolderOpener = path => { opened.Add(path); return true; },
            Notices = ["Raylib-cs 7.0.2 · Zlib", "DejaVu Sans 2.37 · Bitstream Vera licence"],
        };
        run.World.Scenes.LoadNow("MainMenu");
        run.Step(3);
        var about = run.Get<AboutPanel>();
        Assert.False(about.IsShown);

        run.Click("AboutButton");
        Assert.True(about.IsShown);
        Assert.Equal("Version 1.2.3", about.VersionText);
        Assert.Equal("/home/player/.local/share/snowline", about.FolderText);
        Assert.Equal(["·  Raylib-cs 7.0.2 · Zlib", "·  DejaVu Sans 2.37 · Bitstream Vera licence"], about.NoticeLines);
        run.Click("OpenFolderButton");
        Assert.Equal(["/home/player/.local/share/snowline"], opened);

        // Back shuts the card and not the menu behind it: no exit panel.
        run.Press(Key.Escape);
        Assert.False(about.IsShown);
        Assert.False(run.Object("ExitPanel").ActiveSelf);
        // The same key now reaches the menu, which shows the card had been holding it.
        run.Press(Key.Escape);
        Assert.True(run.Object("ExitPanel").ActiveSelf);
    }

    [Fact]
    public void Without_a_way_to_open_folders_the_button_is_off()
    {
        // No AboutInfo is assigned in this run, so the panel has no opener and no version.
        using var run = new MenuHarness("MainMenu", prefs => prefs.SetInt("privacy", 1));
        run.Step(3);
        var about = run.Get<AboutPanel>();
        about.Show();
        run.Step();
        Assert.False(run.Button("OpenFolderButton").Interactable);
        Assert.Equal("", about.VersionText);
    }
}
