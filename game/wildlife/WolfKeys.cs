using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The wolf's action keys (as bound for the wolf), doing what a press and a release of the on-screen controls do. A key
/// acts only while its control is shown (run while walking, howl at a howling spot) and while
/// the session plays; a release always reaches the action its press started.
/// </summary>
public sealed class WolfKeys : Component
{
    public AnimationLoader wolf = null!;

    bool attack, eat, howl, run;

    protected override void Update()
    {
        var gpm = wolf.gpm;
        bool playing = !gpm.adCheck && !gpm.pausePanel.ActiveSelf && Time.TimeScale > 0f;
        var input = PlayerInput.Of(World);
        Handle(input, InputAction.Attack, ref attack, playing, wolf.scratch, wolf.notScratch);
        Handle(input, InputAction.Eat, ref eat, playing, wolf.eat, wolf.notEat);
        Handle(input, InputAction.Howl, ref howl, playing && gpm.howlButton.ActiveSelf, wolf.Howl, wolf.notHowl);
        Handle(input, InputAction.Run, ref run, playing && wolf.runbutton.ActiveSelf, wolf.run, wolf.idle);
    }

    static void Handle(PlayerInput input, InputAction action, ref bool held, bool allowed, Action press, Action release)
    {
        if (!held && allowed && input.GetActionDown(action))
        {
            held = true;
            press();
        }
        else if (held && !input.GetAction(action))
        {
            held = false;
            release();
        }
    }
}
