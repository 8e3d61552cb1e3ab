/*
 * Checks the clips that Synth.All makes as arrays of samples: their names match RaylibAudio's
 * list, each can be heard without passing full scale, and looping clips meet at the seam.
 */
using Snowline.Desktop.Audio;

namespace Snowline.Desktop.Tests;

public class SynthTests
{
    [Fact]
    public void Every_clip_the_game_names_is_made_audible_and_within_range()
    {
        var clips = Synth.All();
        Assert.Equal(RaylibAudio.ClipNames.Order(), clips.Keys.Order());
        foreach (var (name, samples) in clips)
        {
            Assert.True(samples.Length > Synth.Rate / 100, name);
            float peak = samples.Max(MathF.Abs);
            Assert.True(peak is > 0.05f and <= 1f, $"{name}: peak {peak}");
            // A NaN could hide from the peak, as Max ranks it below every number.
            Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        }
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("plough")]
    [InlineData("wind")]
    [InlineData("music")]
    [InlineData("rotor")]
    [InlineData("truck")]
    public void Looping_clips_join_without_a_click(string name)
    {
        var s = Synth.All()[name];
        float jump = MathF.Abs(s[^1] - s[0]);
        // The seam is judged against the clip's own average step, as a noisy clip jumps further
        // between samples.
        float typicalStep = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
        Assert.True(jump < typicalStep * 8 + 0.02f, $"{name}: seam jumps {jump}, a typical step is {typicalStep}");
    }
}
