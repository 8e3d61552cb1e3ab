/*
 * Checks the mission dialog and the screen fader inside a full Session of a chosen level. The
 * dialog tests follow its text, its animator flag "complete" and its active state through the
 * opening, and again after a later scaleUp. Both paths share one rhythm: the flag is set when the
 * box starts to shrink, and the object is switched off 1.2 s later. Times are read from SceneTime
 * and compared to three decimals, usually after stepping until a condition first holds. The fader
 * tests do the same with the flags "start" and "resume" and the alpha of the image.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class DialogTests
{
    /// <summary>
    /// Levels 1 and 2 differ just in the exclamation mark, so the texts must match to the
    /// character.
    /// </summary>
    [Theory]
    [InlineData(1, "Plow the Snowy Road using Tractor")]
    [InlineData(2, "Plow the Snowy Road using Tractor!")]
    [InlineData(3, "Plow the Snowy Road using Quad Bike!")]
    [InlineData(5, "Plow the Snowy Road using Quad Bike!")]
    [InlineData(6, "Plow the Snowy Road using Quad Bike!")]
    [InlineData(4, "Plow the Snowy Road using BullDozer")]
    [InlineData(7, "Plow the Snowy Road using BullDozer")]
    [InlineData(8, "Plow the Snowy Road using BullDozer")]
    public void The_dialog_shows_the_mission_of_the_level(int level, string text)
    {
        var s = new Session(level);
        Assert.Equal(text, s.Dialog.dialogText.Text);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void Levels_9_and_10_keep_the_authored_text(int level)
    {
        // The text is planted through the customize callback, before the session is returned, so
        // the dialog's own start-up had its chance to replace it.
        var s = new Session(level, customize: w => w.AllComponents<DialogScript>().First().dialogText.Text = "Authored words");
        Assert.Equal("Authored words", s.Dialog.dialogText.Text);
    }

    [Fact]
    public void The_opening_hides_the_countdown_until_4_5_s_and_the_dialog_is_off_at_5_7_s()
    {
        var s = new Session(1);
        var anim = s.Dialog.GetComponent<Animator>()!;
        Assert.False(s.Timer.GameObject.ActiveSelf);
        Assert.True(s.Dialog.GameObject.ActiveSelf);
        Assert.False(anim.GetBool("complete"));

        // Stops at the first step on which the timer is on, so the time read next is the moment of
        // the change.
        s.StepUntil(() => s.Timer.GameObject.ActiveSelf);
        Assert.Equal(4.5, s.SceneTime, 3);
        Assert.True(anim.GetBool("complete"));
        s.StepUntil(() => !s.Dialog.GameObject.ActiveSelf);
        Assert.Equal(5.7, s.SceneTime, 3);
    }

    [Fact]
    public void A_scaleUp_at_5_s_is_cut_short_by_the_openings_hide_and_its_own_calls_still_run()
    {
        var s = new Session(1);
        // The small margin keeps accumulated float error from pushing the stop one step past 5 s.
        s.StepUntil(() => s.SceneTime >= 5f - 1e-4f);
        s.Dialog.scaleUp("Now Drive to The City Central Hospital");
        var anim = s.Dialog.GetComponent<Animator>()!;
        Assert.Equal("Now Drive to The City Central Hospital", s.Dialog.dialogText.Text);
        Assert.False(anim.GetBool("complete"));

        // The hide scheduled at 4.5 s is still pending and is not cancelled by scaleUp, so the box
        // goes at 4.5 + 1.2 = 5.7 s, only 0.7 s after the new text appeared.
        s.StepUntil(() => !s.Dialog.GameObject.ActiveSelf);
        Assert.Equal(5.7, s.SceneTime, 3);

        // Its own scaleDown at 8.5 s still runs on the switched-off dialog, then another hide at 9.7 s.
        s.StepUntil(() => anim.GetBool("complete"));
        Assert.Equal(8.5, s.SceneTime, 3);
        Assert.True(s.Dialog.IsInvoking(nameof(DialogScript.hideDialog)));
        // The dialog is already off, so the end of the pending invoke is the one sign that the
        // second hide ran: 5 + 3.5 + 1.2 = 9.7 s.
        s.StepUntil(() => !s.Dialog.IsInvoking(nameof(DialogScript.hideDialog)));
        Assert.Equal(9.7, s.SceneTime, 3);
        Assert.False(s.Dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_later_instruction_shows_for_3_5_s_and_is_gone_1_2_s_after()
    {
        var s = new Session(9);
        // Well past 5.7 s, so no hide from the opening is left to cut the new instruction short.
        s.Run(20);
        float t = s.SceneTime;
        s.Dialog.scaleUp("Now Drive to The City Central Hospital");
        Assert.True(s.Dialog.GameObject.ActiveSelf);
        Assert.True(s.Timer.GameObject.ActiveSelf); // scaleUp leaves the countdown on
        s.StepUntil(() => s.Dialog.GetComponent<Animator>()!.GetBool("complete"));
        Assert.Equal(t + 3.5, s.SceneTime, 3);
        s.StepUntil(() => !s.Dialog.GameObject.ActiveSelf);
        Assert.Equal(t + 4.7, s.SceneTime, 3);
    }

    [Fact]
    public void The_dialog_animation_shrinks_the_box_away()
    {
        var s = new Session(1);
        var box = s.Dialog.Transform;
        s.Run(1);
        Assert.Equal(1f, box.LocalScale.X, 3);
        // This reaches 5 s, half a second into the shrink that began at 4.5 s and before the
        // object is switched off at 5.7 s.
        s.Run(4);
        Assert.True(box.LocalScale.X < 0.05f);
    }

    [Fact]
    public void The_box_pops_up_at_the_opening_and_again_for_a_later_instruction()
    {
        var s = new Session(9);
        var box = s.Dialog.Transform;
        s.StepUntil(() => s.SceneTime >= 0.1f - 1e-4f);
        // A wide range, because it just has to show that the box is caught partway through its
        // growth.
        Assert.InRange(box.LocalScale.X, 0.2f, 0.9f);
        s.StepUntil(() => s.SceneTime >= 0.4f - 1e-4f);
        Assert.Equal(System.Numerics.Vector3.One, box.LocalScale);

        // This reaches about 6.4 s, when the opening is over and the box has been left at scale
        // zero. The second pop-up therefore has to grow from nothing again.
        s.Run(6);
        Assert.Equal(0f, box.LocalScale.X);
        s.Dialog.scaleUp("Now Drive to The City Central Hospital");
        s.Run(0.1);
        Assert.InRange(box.LocalScale.X, 0.2f, 0.9f);
        s.Run(0.3);
        Assert.Equal(System.Numerics.Vector3.One, box.LocalScale);
    }

    [Fact]
    public void The_fader_darkens_the_screen_and_clears_it_again_after_endFade()
    {
        var s = new Session(1);
        var fader = s.World.AllComponents<MyScreenFader>().First();
        // The image is the fader's first child and is inactive until startFade, so it is reached
        // through the transform.
        var image = fader.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        fader.startFade();
        s.Run(0.4);
        Assert.InRange(image.Color.A, 0.3f, 0.7f);
        s.Run(0.4);
        Assert.Equal(Color.Black, image.Color);
        // Waits for endFade, which sets "resume" 2.5 s after startFade. The screen must stay fully
        // black until then.
        s.StepUntil(() => fader.anim.GetBool("resume"));
        Assert.Equal(1f, image.Color.A);
        s.Run(1.1);
        Assert.Equal(Color.Black.WithAlpha(0f), image.Color);
        Assert.True(image.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_startFade_calls_in_a_row_each_get_their_own_endFade()
    {
        var s = new Session(1);
        var fader = s.World.AllComponents<MyScreenFader>().First();
        var anim = fader.GetComponent<Animator>()!;
        Assert.Same(anim, fader.anim);
        Assert.Equal(2.5f, fader.transitionTime);
        var image = fader.Transform.GetChild(0).GameObject;
        Assert.False(image.ActiveSelf);

        fader.startFade();
        s.Run(1);
        fader.startFade();
        float second = s.Now;
        Assert.True(image.ActiveSelf);
        Assert.True(anim.GetBool("start"));
        Assert.False(anim.GetBool("resume"));

        s.StepUntil(() => anim.GetBool("resume"));       // the first call's endFade, 2.5 s after it
        Assert.Equal(1.5, s.Now - second, 3);
        // The flags are put back by hand. Otherwise "resume" would still be true from the first
        // endFade and the next wait would return at once.
        anim.SetBool("resume", false);
        anim.SetBool("start", true);
        s.StepUntil(() => anim.GetBool("resume"));       // the second's, 2.5 s after the second call
        Assert.Equal(2.5, s.Now - second, 3);
        Assert.False(anim.GetBool("start"));
        Assert.True(image.ActiveSelf);                   // left on: the animation clears it
    }
}
