using System.Text.Json;
using System.Text.RegularExpressions;

namespace Snowline.Desktop.Tests;

public class PadReplayTests
{
    [Fact]
    public void A_replay_of_pad_buttons_alone_answers_the_privacy_question_reaches_level_1_through_modes_and_goes_back_to_the_menu()
    {
        // A (accept), d-pad to Modes, A, A on the campaign's card, d-pad up and left to Level 1, A;
        // in play B pauses, d-pad down to Main Menu, A.
        string replay = ReplayFixtures.PathOf("pad-menu-to-level1-and-back.jsonl");
        foreach (var line in File.ReadLines(replay).Skip(1))
            Assert.Matches("^(A|B|Dpad(Up|Down|Left|Right))$", JsonDocument.Parse(line).RootElement.GetProperty("pad").GetString());

        using var dir = new TempDir();
        var (exit, stdout, stderr) = CommandLineTests.RunProgram("--headless", "--scene", "MainMenu", "--replay", replay,
            "--seconds", "22", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Equal("", stderr);
        var scenes = Regex.Matches(stdout, "^scene: (\\w+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        Assert.Equal(["MainMenu", "Modes", "LevelSelection", "GamePlay", "MainMenu"], scenes);
        Assert.Contains("result: running level=1 ", stdout);
    }
}
