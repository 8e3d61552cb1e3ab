using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The wolf's action keys (as bound for the wolf), doing what a press and a release of the on-screen controls do. A key
/// acts only while its control is shown (run while walking, howl at a howling spot) and while
/// the session plays; a release always reaches the action its press started. Run is held: the wolf
/// runs whenever it walks forward with the key down.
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
        Run(input, playing);
    }

    // Run is a held key: held before walking or through a stop, it runs as soon as the wolf walks forward again.
    void Run(PlayerInput input, bool playing)
    {
        bool down = input.GetAction(GameActions.Run);
        bool forward = input.GetAxis(Platform.PlayerDriver.Instance.ThrottleAxis) >= 0.1f;
        if (down && forward && playing && wolf.runbutton.ActiveSelf && wolf.updateCheck && !wolf.IsRunning)
        {
            run = true;
            wolf.run();
        }
        else if (run && !down)
        {
            run = false;
            if (wolf.IsRunning) wolf.idle();
        }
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
