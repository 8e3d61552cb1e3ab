/*
 * Runs the soak benchmark's own parts for a few seconds each and expects no faults. A SoakRun
 * names scene, level, fault option, length and seed; Soak.Play carries it out and returns counts
 * that the tests read. Further tests cover a run that cannot start and the random input itself.
 */
using Snowline.Bench;

namespace Snowline.Desktop.Tests;

/// <summary>The soak benchmark in small: a few seconds of seeded random input from every scene.</summary>
public class SoakTests
{
    [Fact]
    public void Every_scene_and_every_fault_option_survives_a_few_seconds_of_random_input()
    {
        var runs = new List<SoakRun>();
        var scenes = Soak.Scenes();
        for (int i = 0; i < scenes.Count; i++)
        {
            // Levels and faults rotate with the index instead of trying every pairing: with 5
            // levels, index 7 plays level 3 (1 + 7 % 5). A scene without levels gets null.
            var (scene, levels) = scenes[i];
            runs.Add(new SoakRun(runs.Count, scene, levels > 0 ? 1 + i % levels : null, Soak.Faults[i % Soak.Faults.Count].Name, 4, 100 + i));
        }
        // The faults act at start-up, which only the first scene holds.
        foreach (var fault in Soak.Faults)
            runs.Add(new SoakRun(runs.Count, "Loading", null, fault.Name, 4, 200 + runs.Count));

        // ToList is what makes the runs play, one after another; a failure then lists scene, fault
        // option and messages together.
        var found = runs.Select(Soak.Play).Where(r => r.Faults > 0)
            .Select(r => $"{r.Run.Scene} [{r.Run.Fault}]: {string.Join("; ", r.Unexpected)}").ToList();
        Assert.Empty(found);
    }

    /// <summary>
    /// The scene does not exist, so the start fails: one exception, one crash file and no game
    /// time. A retry would raise the counts.
    /// </summary>
    [Fact]
    public void A_start_that_crashes_is_counted_with_its_crash_file_and_not_started_again_for_ever()
    {
        var result = Soak.Play(new SoakRun(0, "NoSuchScene", null, "none", 4, 1));
        Assert.Equal(1, result.Exceptions);
        Assert.Equal(1, result.CrashFiles);
        Assert.Equal(0, result.GameSeconds);
    }

    [Fact]
    public void Random_input_is_in_the_replay_format_and_repeats_with_its_seed()
    {
        var lines = Soak.RandomInput(5, 30);
        var script = Snowline.Desktop.Input.InputScript.Parse(lines);
        Assert.Equal(0.02, script.FrameTime);
        Assert.Equal(lines, Soak.RandomInput(5, 30));
        Assert.NotEqual(lines, Soak.RandomInput(6, 30));
        // Thirty seconds of input must contain every kind of event, so a newly added
        // InputEventKind fails here until RandomInput produces it.
        var kinds = script.Events.Select(e => e.Kind).ToHashSet();
        Assert.Equal(Enum.GetValues<Snowline.Engine.InputEventKind>().Length, kinds.Count);
    }
}
