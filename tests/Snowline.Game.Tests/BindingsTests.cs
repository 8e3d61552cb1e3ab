/*
 * Checks the table that ties keys and pad buttons to actions in the driving, wolf and helicopter
 * modes, and the input model that reads it. The table tests each begin with a fresh
 * InputBindings.Defaults(), change it by rebinding, resetting or reading JSON, and compare the
 * rows with what is expected. NoKeyTwiceAndNoActionWithout holds the rule that several of them end
 * on. The input tests instead drive a World: they set raw keys or buttons, call Step, and then
 * read the actions and axes.
 */
using System.Text.Json;
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class BindingsTests
{
    static IReadOnlyList<InputMode> Modes => [GameInputModes.Driving, GameInputModes.Wolf, GameInputModes.Helicopter];

    /// <summary>
    /// The rule for a whole table, checked one mode at a time: the same key may serve two modes,
    /// but never two actions of one mode.
    /// </summary>
    static void NoKeyTwiceAndNoActionWithout(InputBindings b)
    {
        foreach (var mode in Modes)
        {
            // Both key columns go into one list, so a key that is one action's first and another's
            // second counts as a duplicate. Key.None is dropped first, or two rows without a
            // second key would look like a clash.
            var keys = b.Rows(mode).SelectMany(r => new[] { r.Key, r.AltKey }).Where(k => k != Key.None).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
            // Only the first key is compulsory; a row with no second key or no pad button passes.
            Assert.All(b.Rows(mode), r => Assert.NotEqual(Key.None, r.Key));
            var buttons = b.Rows(mode).Select(r => r.Button).Where(x => x != PadButton.None).ToList();
            Assert.Equal(buttons.Count, buttons.Distinct().Count());
        }
    }

    [Fact]
    public void Every_mode_has_its_agreed_default_keys()
    {
        var b = InputBindings.Defaults();
        NoKeyTwiceAndNoActionWithout(b);
        (InputMode, InputAction, Key)[] agreed =
        [
            (GameInputModes.Driving, InputAction.SteerLeft, Key.A), (GameInputModes.Driving, InputAction.Throttle, Key.W),
            (GameInputModes.Driving, InputAction.Handbrake, Key.Space), (GameInputModes.Driving, InputAction.Pause, Key.P),
            (GameInputModes.Driving, InputAction.Back, Key.Escape),
            (GameInputModes.Wolf, GameActions.Attack, Key.F), (GameInputModes.Wolf, GameActions.Eat, Key.E),
            (GameInputModes.Wolf, GameActions.Howl, Key.H), (GameInputModes.Wolf, GameActions.Run, Key.LeftShift),
            (GameInputModes.Wolf, InputAction.Throttle, Key.W), (GameInputModes.Wolf, InputAction.Brake, Key.S),
            (GameInputModes.Helicopter, GameActions.EngineUp, Key.Space), (GameInputModes.Helicopter, GameActions.EngineDown, Key.C),
            (GameInputModes.Helicopter, GameActions.YawLeft, Key.Q), (GameInputModes.Helicopter, GameActions.YawRight, Key.E),
            (GameInputModes.Helicopter, GameActions.Music, Key.M), (GameInputModes.Helicopter, InputAction.Pause, Key.P),
        ];
        foreach (var (mode, action, key) in agreed) Assert.Equal(key, b.Get(mode, action).Key);
        // Find answers null for an action the mode does not have.
        Assert.Null(b.Find(GameInputModes.Driving, GameActions.Howl));
        Assert.DoesNotContain(b.Rows(GameInputModes.Driving).Concat(b.Rows(GameInputModes.Wolf)).Concat(b.Rows(GameInputModes.Helicopter)),
            r => InputBindings.IsReserved(r.Key) || InputBindings.IsReserved(r.AltKey));
    }

    public static TheoryData<InputAction, Key, InputAction?, Key, Key> Rebinds => new()
    {
        // action, new key, the action that held it, its key afterwards, the rebound action's second key
        { InputAction.Throttle, Key.I, null, Key.None, Key.Up },
        { InputAction.Throttle, Key.Space, InputAction.Handbrake, Key.W, Key.Up },   // swapped, not doubled
        { InputAction.Throttle, Key.Down, InputAction.Brake, Key.W, Key.Up },        // another action's second key
        { InputAction.Throttle, Key.Up, null, Key.None, Key.W },                     // its own second key: the two change places
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebinding_that_takes_another_action_s_key_swaps_them(InputAction action, Key key, InputAction? holder, Key holderKey, Key alt)
    {
        var b = InputBindings.Defaults();
        var result = b.Rebind(GameInputModes.Driving, action, key);
        Assert.True(result.Done);
        Assert.Equal(key, b.Get(GameInputModes.Driving, action).Key);
        Assert.Equal(alt, b.Get(GameInputModes.Driving, action).AltKey);
        // Uses is asked instead of comparing Key, because the key given up may land in either
        // column: Brake loses its second key, Down, and keeps S as its first.
        if (holder is { } h)
        {
            Assert.Equal(h, result.Swapped!.Action);
            Assert.True(b.Get(GameInputModes.Driving, h).Uses(holderKey));
            Assert.Contains(KeyNames.Label(key), result.Message); // the swap is shown to the player
        }
        else Assert.Null(result.Swapped);
        NoKeyTwiceAndNoActionWithout(b);
        // Other modes keep their own keys: the helicopter still climbs on Space.
        Assert.Equal(Key.Space, b.Get(GameInputModes.Helicopter, GameActions.EngineUp).Key);
    }

    [Fact]
    public void Reserved_keys_are_refused_buttons_swap_and_reset_restores_everything()
    {
        var b = InputBindings.Defaults();
        // A refusal has two halves: Done is false, and the old key F is still in place afterwards.
        foreach (var k in new[] { Key.F1, Key.F3, Key.F11 })
            Assert.False(b.Rebind(GameInputModes.Wolf, GameActions.Attack, k).Done);
        Assert.Equal(Key.F, b.Get(GameInputModes.Wolf, GameActions.Attack).Key);

        // Attack starts on X and Eat on Y, so giving Y to Attack must move X to Eat and name Eat
        // as the swapped action.
        var r = b.RebindButton(GameInputModes.Wolf, GameActions.Attack, PadButton.Y);
        Assert.Equal((PadButton.Y, PadButton.X), (b.Get(GameInputModes.Wolf, GameActions.Attack).Button, b.Get(GameInputModes.Wolf, GameActions.Eat).Button));
        Assert.Equal(GameActions.Eat, r.Swapped!.Action);

        b.Rebind(GameInputModes.Helicopter, GameActions.Music, Key.N);
        // Shows that SameAs notices a single changed key; without this, the check after the reset
        // could pass even if the reset did nothing.
        Assert.False(b.SameAs(InputBindings.Defaults()));
        b.ResetToDefaults();
        Assert.True(b.SameAs(InputBindings.Defaults()));
    }

    [Fact]
    public void The_input_model_reads_actions_and_axes_through_the_bindings()
    {
        var world = new World();
        var input = world.Input;
        input.Bindings.Rebind(GameInputModes.Driving, InputAction.Throttle, Key.I);
        input.SetKey(Key.I, true);
        world.Step(0.02);
        Assert.Equal(1f, input.GetAxis(InputState.Vertical));
        Assert.True(input.GetActionDown(InputAction.Throttle));
        input.SetKey(Key.I, false);
        input.SetKey(Key.W, true); // W now means nothing while driving
        world.Step(0.02);
        Assert.Equal(0f, input.GetAxis(InputState.Vertical));
        Assert.True(input.GetActionUp(InputAction.Throttle));

        // The wolf's mode has its own keys; actions of other modes read as not held.
        input.Mode = GameInputModes.Wolf;
        input.SetKey(Key.E, true);
        world.Step(0.02);
        // W has been held since the driving part. It had no meaning there, but it is the wolf's
        // throttle, so the change of mode alone brings the axis to 1.
        Assert.Equal(1f, input.GetAxis(InputState.Vertical));
        Assert.True(input.GetAction(GameActions.Eat));
        // E is Eat for the wolf and YawRight for the helicopter; only the meaning in the current
        // mode may count.
        Assert.False(input.GetAction(GameActions.YawRight));

        // A pad button and the back action; a capture hides actions from the game.
        input.SetPadButton(PadButton.B, true);
        world.Step(0.02);
        Assert.True(input.BackPressed);
        // E is still down and no Step follows, so the capture has to hide the action at once.
        input.Capture(this);
        Assert.False(input.GetAction(GameActions.Eat));
    }

    /// <summary>
    /// Pause has two inputs here, Start on the pad and P on the keyboard. Each new input going down
    /// counts as a press, but the action is released only when the last one goes up.
    /// </summary>
    [Fact]
    public void A_key_pressed_while_another_of_the_action_is_held_is_a_press()
    {
        var world = new World();
        var input = world.Input;
        input.SetPadButton(PadButton.Start, true); // a thumb resting on the pad's pause button
        world.Step(0.02);
        Assert.True(input.GetActionDown(InputAction.Pause));
        // A second step with nothing changed: a held button is a press for one step only.
        world.Step(0.02);
        Assert.False(input.GetActionDown(InputAction.Pause));
        input.SetKey(Key.P, true);
        world.Step(0.02);
        Assert.True(input.GetActionDown(InputAction.Pause));
        input.SetKey(Key.P, false);
        world.Step(0.02);
        Assert.False(input.GetActionUp(InputAction.Pause)); // still held on the pad
        input.SetPadButton(PadButton.Start, false);
        world.Step(0.02);
        Assert.True(input.GetActionUp(InputAction.Pause));
    }

    [Fact]
    public void Bindings_read_back_and_damaged_entries_keep_their_defaults()
    {
        var b = InputBindings.Defaults();
        b.Rebind(GameInputModes.Driving, InputAction.Throttle, Key.I);
        b.RebindButton(GameInputModes.Helicopter, GameActions.Music, PadButton.Start);
        // Writes the table out and reads it back. Any problem reported on the way fails the test,
        // so the writer may not produce anything the reader complains about.
        using (var doc = JsonDocument.Parse(b.ToJson()))
            Assert.True(InputBindings.Read(doc.RootElement, e => Assert.Fail(e)).SameAs(b));

        var problems = new List<string>();
        // Four things are wrong: Brake's key is a number, Howl is no driving action, the wolf's
        // Attack takes the key Eat has by default, and Boat is no mode. Entries that are merely
        // absent, such as the whole helicopter mode, add no problem.
        const string damaged = """
            {"Driving": {"Throttle": {"key": "I", "alt": "Up", "button": "DpadUp"}, "Brake": {"key": 7, "alt": "Down", "button": "DpadDown"},
                         "Howl": {"key": "H"}},
             "Wolf": {"Attack": {"key": "E", "button": "X"}},
             "Boat": {}}
            """;
        using (var doc = JsonDocument.Parse(damaged))
            b = InputBindings.Read(doc.RootElement, problems.Add);
        Assert.Equal(Key.I, b.Get(GameInputModes.Driving, InputAction.Throttle).Key);   // the good value is kept
        Assert.Equal(Key.S, b.Get(GameInputModes.Driving, InputAction.Brake).Key);      // the bad one takes its default
        Assert.Equal(Key.F, b.Get(GameInputModes.Wolf, GameActions.Attack).Key);        // E would be Eat's too: the mode keeps its defaults
        Assert.Equal(4, problems.Count);
        NoKeyTwiceAndNoActionWithout(b);
    }
}
