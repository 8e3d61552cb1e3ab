using System.Text.RegularExpressions;

namespace Snowline.Game.Tests;

/// <summary>
/// The guided player of the benchmarks plays as a person does: by what the screen shows. Its
/// source may name nothing a person cannot see — the level's route, the autopilots, the level
/// tables — and may read the place of nothing but the player's own vehicle, except through the
/// eyes' check of what the camera shows.
/// </summary>
public class GuidedPlayerTests
{
    static readonly string[] Unseen =
    [
        "LevelRoute", "RouteLine", "RouteLeg", "LevelLayout", "TownMap", "WildernessMap", "Autopilot", "ObjectiveTarget",
        "CheckpointController", "CheckpointsList", "Rings", "Route", ".line", ".Row(", "Rows", "Spots", "Rabbits", "Bears", "Legs",
    ];

    /// <summary>What in <paramref name="source"/> reads more than the screen shows.</summary>
    static List<string> Offences(string source, bool isEyes)
    {
        var found = Unseen.Where(name => source.Contains(name, StringComparison.Ordinal)).Select(n => $"names {n}").ToList();
        // Places: the player's own ("me"), the view's, and in the eyes the things the camera was checked to show.
        string seenBody = isEyes ? Regex.Match(source, @"public List<Sighting> Seen<T>\(\)[\s\S]*?\n    }\n").Value : "";
        string rest = seenBody.Length > 0 ? source.Replace(seenBody, "") : source;
        foreach (Match m in Regex.Matches(rest, @"([\w\]\)]+)\.Position\b"))
            if (m.Groups[1].Value is not ("me" or "view")) found.Add($"reads the place of {m.Value}");
        return found;
    }

    static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Snowline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_guided_player_reads_only_what_is_on_screen()
    {
        string bench = Path.Combine(Repo(), "bench");
        var offences = Offences(File.ReadAllText(Path.Combine(bench, "GuidedPlayer.cs")), isEyes: false)
            .Concat(Offences(File.ReadAllText(Path.Combine(bench, "GuidedEyes.cs")), isEyes: true)).ToList();
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    [Theory]
    [InlineData("var aim = route.line.PointAt(10f);")]
    [InlineData("var goal = rabbit.Transform.Position;")]
    [InlineData("foreach (var p in WildernessMap.Trails) { }")]
    [InlineData("var pilot = world.FindObjectOfType<Autopilot>();")]
    public void The_check_finds_a_player_that_reads_the_level_behind_the_screen(string line)
        => Assert.NotEmpty(Offences(line, isEyes: false));
}
