using System.Globalization;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Bench;

/// <summary>
/// The guided player: a person's way of playing, as a model. Keys are on or off, as on a
/// keyboard; every decision is made from what the screen showed 0.3 s before; and it steers only
/// by what the screen shows (<see cref="GuidedEyes"/>): the way arrow, the way text, the buttons
/// up, and what the camera sees. It plays levels 1–3 of each mode. A level counts when it is won
/// with at least 15 % of its countdown left. The baseline is the same player with no reaction
/// delay, so the difference is what a person's slowness costs. Figure: the levels that count.
/// </summary>
public sealed class GuidedBench : IBenchmark
{
    public string Name => "guided";

    public const float ReactionSeconds = 0.3f;
    public const float EnoughLeft = 0.15f;

    public int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        // "trace SCENE LEVEL": one play, with what the player saw and held each second.
        if (args.Length == 3 && args[0] == "trace")
        {
            var r = GuidedPlayer.Play(args[1], int.Parse(args[2], inv), GameModes.ForScene(args[1])!.Row(int.Parse(args[2], inv))!.Countdown + 20f, ReactionSeconds, Console.Out);
            Console.WriteLine($"{(r.Won ? "won" : "lost")} {r.Left:F1} s left {r.Note}");
            return 0;
        }
        int counted = 0, total = 0, quickWins = 0;
        foreach (var mode in GameModes.All)
        {
            float least = float.MaxValue;
            foreach (var row in mode.Rows.Take(3))
            {
                total++;
                var played = GuidedPlayer.Play(mode.Scene, row.Level, row.Countdown + 20f, ReactionSeconds);
                var quick = GuidedPlayer.Play(mode.Scene, row.Level, row.Countdown + 20f, 0f);
                bool counts = played.Won && played.Left >= EnoughLeft * row.Countdown;
                if (counts) counted++;
                if (quick.Won) quickWins++;
                if (played.Won) least = MathF.Min(least, played.Left);
                Console.WriteLine(string.Create(inv,
                    $"{mode.Scene} level {row.Level}: {(played.Won ? "won" : "lost")}, {played.Left:F1} s of {row.Countdown:F0} s left ({100f * played.Left / row.Countdown:F0} %){(played.Note.Length > 0 ? ", " + played.Note : "")} (no delay: {(quick.Won ? "won" : "lost")}, {quick.Left:F1} s left)"));
            }
            Console.WriteLine(string.Create(inv, $"{mode.Scene}: least time left {(least == float.MaxValue ? "none won" : least.ToString("F1", inv) + " s")}"));
        }
        Console.WriteLine($"baseline (no reaction delay): {quickWins}/{total} won");
        Console.WriteLine($"guided-wins: {counted}/{total}");
        return 0;
    }
}
