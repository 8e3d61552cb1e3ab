using System.Numerics;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

/// <summary>
/// A player with a gamepad and nothing else: d-pad, A and B, fed to the input model as a replay
/// feeds them, choosing each press by what the screen shows (where the focus is, where the
/// wanted button is).
/// </summary>
public class GamepadMenuTests
{
    sealed class PadPlayer(MenuHarness run)
    {
        public readonly List<string> Presses = new();

        public void Press(PadButton button)
        {
            Presses.Add(button.ToString());
            run.World.Input.SetPadButton(button, true);
            run.Step();
            run.World.Input.SetPadButton(button, false);
            run.Step();
        }

        /// <summary>D-pad presses towards the named control until it has the focus.</summary>
        public void FocusOn(string name)
        {
            var wanted = run.Object(name).GetComponent<Selectable>()!;
            for (int presses = 0; presses < 12; presses++)
            {
                if (run.World.UI.Focused == wanted) return;
                if (run.World.UI.Focused is not { } focused)
                {
                    Press(PadButton.DpadDown); // the first press shows where the focus starts
                    continue;
                }
                // Up or down to the wanted one's row first, then along it.
                Vector2 d = RectOf(wanted).Center - RectOf(focused).Center;
                Press(MathF.Abs(d.Y) > RectOf(wanted).Height / 2
                    ? d.Y > 0 ? PadButton.DpadDown : PadButton.DpadUp
                    : d.X > 0 ? PadButton.DpadRight : PadButton.DpadLeft);
            }
            Assert.Fail($"the d-pad never reached {name} (the focus is on {run.World.UI.Focused?.GameObject.Name ?? "nothing"})");
        }

        public void Choose(string name)
        {
            FocusOn(name);
            Press(PadButton.A);
        }

        Rect RectOf(Selectable s)
        {
            run.World.UI.Invalidate();
            return run.World.UI.Layout().First(e => e.Object == s.GameObject).ScreenRect;
        }
    }

    static void WaitFor(MenuHarness run, string scene, double seconds = 8)
    {
        for (double t = 0; t < seconds && run.Scene != scene; t += MenuHarness.Frame) run.Step();
        Assert.Equal(scene, run.Scene);
        run.Step(2);
    }

    [Fact]
    public void The_pad_alone_goes_through_modes_to_a_level_of_each_mode_and_back_and_through_the_settings()
    {
        using var run = new MenuHarness("MainMenu", prefs => prefs.SetInt("privacy", 1));
        run.Step(3);
        var pad = new PadPlayer(run);

        foreach (var mode in GameModes.All)
        {
            pad.Choose("ModesButton");
            WaitFor(run, ModeSelection.SceneName);
            pad.Choose("Mode " + mode.Scene);
            WaitFor(run, "LevelSelection");
            Assert.Same(mode, GameModes.Current);
            pad.Choose("Level1");
            WaitFor(run, mode.Scene);
            run.RunFor(5); // past the mission dialog

            // B pauses; the pause card's Main Menu goes back.
            pad.Press(PadButton.B);
            var gpm = run.Get<GamePlayManager>();
            Assert.True(gpm.pausePanel.ActiveSelf);
            pad.Choose("MainMenu");
            WaitFor(run, "MainMenu");
        }

        // In the settings: a page, a volume nudged with the d-pad, back with B.
        int volume = run.World.Settings.MasterVolume;
        pad.Choose("SettingsButton");
        WaitFor(run, SettingsScene.SceneName);
        var settings = run.Get<SettingsPanel>();
        pad.Choose("TabDisplay");
        Assert.Equal(1, settings.Page);
        pad.Choose("TabSound");
        Assert.Equal(0, settings.Page);
        pad.FocusOn("MasterVolume");
        pad.Press(PadButton.DpadLeft);
        Assert.Equal(volume - 5, run.World.Settings.MasterVolume);

        // A row of the keys page rebound with the d-pad itself: the press answers, the focus stays put.
        pad.Choose("TabKeys");
        pad.FocusOn("Row0");
        var row = run.World.UI.Focused;
        var action = run.World.Input.Bindings.Rows(settings.ShownMode)[0].Action;
        pad.Press(PadButton.A);
        Assert.Equal(action, settings.Listening);
        pad.Press(PadButton.DpadDown); // would otherwise step to the row below
        Assert.Null(settings.Listening);
        Assert.Equal(PadButton.DpadDown, run.World.Input.Bindings.Get(settings.ShownMode, action).Button);
        Assert.Same(row, run.World.UI.Focused);
        pad.Press(PadButton.B);
        WaitFor(run, "MainMenu");

        var tour = GameModes.All.SelectMany(m => new[] { ModeSelection.SceneName, "LevelSelection", m.Scene, "MainMenu" });
        Assert.Equal(["MainMenu", .. tour, SettingsScene.SceneName, "MainMenu"], run.ScenesLoaded());
        Assert.All(pad.Presses, p => Assert.Contains(p, new[] { "DpadUp", "DpadDown", "DpadLeft", "DpadRight", "A", "B" }));
        Assert.DoesNotContain(run.Log.Lines, l => l.IsError);
    }
}
