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
        // Called directly, not handed over as delegates: this runs every frame.
        switch (Handle(input, GameActions.Attack, ref attack, playing)) { case true: wolf.scratch(); break; case false: wolf.notScratch(); break; }
        switch (Handle(input, GameActions.Eat, ref eat, playing)) { case true: wolf.eat(); break; case false: wolf.notEat(); break; }
        switch (Handle(input, GameActions.Howl, ref howl, playing && gpm.howlButton.ActiveSelf)) { case true: wolf.Howl(); break; case false: wolf.notHowl(); break; }
        switch (Handle(input, GameActions.Run, ref run, playing && wolf.runbutton.ActiveSelf)) { case true: wolf.run(); break; case false: wolf.idle(); break; }
    }

    /// <summary>True when the key was pressed now (and may act), false when it was let go, null otherwise.</summary>
    static bool? Handle(PlayerInput input, InputAction action, ref bool held, bool allowed)
    {
        if (!held && allowed && input.GetActionDown(action))
        {
            held = true;
            return true;
        }
        if (held && !input.GetAction(action))
        {
            held = false;
            return false;
        }
        return null;
    }
}
