using System.Numerics;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Desktop.Tests;

/// <summary>A replay beside a ghost: the ghost is drawn, never simulated, so the run ends the same with it or without it.</summary>
public class GhostReplayTests
{
    const string Input =
        "{\"frame_time\": 0.02}\n" +
        "{\"t\": 5.0, \"key\": \"W\", \"down\": true}\n" +
        "{\"t\": 7.0, \"key\": \"A\", \"down\": true}\n" +
        "{\"t\": 7.6, \"key\": \"A\", \"down\": false}\n" +
        "{\"t\": 10.0, \"key\": \"W\", \"down\": false}\n";

    static (string Hash, GameObject? Ghost, bool Records) Replay(string dataDir, string file, bool showGhost)
    {
        var options = CommandLine.Parse(["--headless", "--scene", "GamePlay", "--level", "1", "--replay", file, "--seconds", "12", "--data-dir", dataDir]).Options!;
        var settings = new PlayerSettings();
        settings.SetShowGhost(showGhost);
        using var run = new GameRun(options, dataDir, InputScript.Parse(File.ReadAllLines(file), file), headless: true, settings: settings);
        while (!run.SecondsUp)
        {
            run.BeforeFrame(GameRun.HeadlessFrameTime);
            run.Step(GameRun.HeadlessFrameTime);
        }
        var keeper = run.World.FindObjectOfType<RunKeeper>()!;
        return (GameRun.StateHash(run.World), keeper.Ghost, keeper.Recording != null);
    }

    [Fact]
    public void The_same_replay_ends_in_the_same_state_hash_with_the_ghost_shown_or_not()
    {
        using var dir = new TempDir();
        string file = dir.File("drive.jsonl", Input);
        // A ghost driving off down the road from level 1's start, beside the player's tractor.
        var track = new GhostTrack(VehicleKind.Tractor);
        var start = new Vector3(0f, 0.6f, 0f);
        for (int step = 0; step <= 600; step += 10) track.Add(step, start + new Vector3(3f, 0f, step * 0.05f), Quaternion.Identity);
        new RecordBook(dir.Path).Offer(CampaignLevels.Mode, 1, 80f, 10f, Medal.Bronze, [], track);

        var (shown, ghost, records) = Replay(dir.Path, file, showGhost: true);
        Assert.True(records); // a replay is the player's input: its win would be kept
        Assert.NotNull(ghost);
        Assert.Equal(start + new Vector3(3f, 0f, 30f), ghost!.Transform.Position); // at the end of its track
        var (hidden, none, _) = Replay(dir.Path, file, showGhost: false);
        Assert.Null(none);
        Assert.Equal(shown, hidden);

        // As the command line replays it, too.
        var (exit, stdout, _) = CommandLineTests.RunProgram("--headless", "--scene", "GamePlay", "--level", "1", "--replay", file, "--seconds", "12", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        Assert.Contains("state-hash: " + shown, stdout);
    }
}
