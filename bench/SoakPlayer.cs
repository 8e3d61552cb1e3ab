using System.Numerics;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;

namespace Snowline.Bench;

/// <summary>
/// The soak's player, writing to the input model as the devices do (so the run's recording
/// replays it): first through the menus to the run's scene by its buttons, clicked or reached
/// with Tab and Enter; then seeded random input (keys, pad, axes, clicks anywhere and on
/// buttons, Tab, Enter, the back key); at the end the way out, the back or pause key and then
/// the button back to the main menu, as a player who wants to leave would.
/// </summary>
public sealed class SoakPlayer
{
    public enum Phase { ToScene, Random, WayOut }

    readonly Random random;
    readonly string target;
    readonly int? level;
    readonly List<(double At, Action<InputState> Do)> queue = new();
    double next, toSceneSince = -1;
    int tabs;

    public SoakPlayer(int seed, string target, int? level)
    {
        random = new Random(seed);
        this.target = target;
        this.level = level;
    }

    public Phase Now { get; private set; } = Phase.ToScene;
    public bool Reached { get; private set; }
    public bool SettingsOpened { get; private set; }
    public bool NoticeSeen { get; private set; }
    public string? NoticeText { get; private set; }

    public void StartWayOut(double t)
    {
        Now = Phase.WayOut;
        next = t;
        queue.Clear();
    }

    // Keys the game binds in some mode, and the menus' keys; sometimes any key at all.
    static readonly string[] GameKeyNames =
        ["W", "A", "S", "D", "Up", "Down", "Left", "Right", "Space", "Escape", "Enter", "Tab", "P", "H", "E", "Q",
         "R", "F", "C", "LeftShift", "RightShift", "Alpha1", "Alpha2", "F1", "F3", "F11", "PageUp", "PageDown"];
    static readonly Key[] GameKeys = GameKeyNames.Where(n => KeyNames.TryParse(n, out _)).Select(n => { KeyNames.TryParse(n, out var k); return k; }).ToArray();
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None && KeyNames.TryParse(k.ToString(), out _)).ToArray();
    static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse Y", "Throttle", "Brake"];

    /// <summary>Writes this frame's input; <paramref name="t"/> is the run time at the frame's start.</summary>
    public void BeforeFrame(World world, double t, int frame)
    {
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].At <= t + 1e-9)
            {
                queue[i].Do(world.Input);
                queue.RemoveAt(i--);
            }
        Watch(world);
        if (t + 1e-9 < next) return;
        switch (Now)
        {
            case Phase.ToScene: ToScene(world, t); break;
            case Phase.Random: RandomStep(world, t); break;
            case Phase.WayOut: WayOutStep(world, t); break;
        }
    }

    void Watch(World world)
    {
        string scene = world.Scenes.ActiveScene;
        if (scene == "Settings" || world.FindObjectOfType<SettingsPanel>() is { GameObject.ActiveInHierarchy: true }) SettingsOpened = true;
        if (scene == "MainMenu" && world.FindObjectOfType<Notice>() is { IsDestroyed: false } n)
        {
            NoticeSeen = true;
            NoticeText ??= n.GameObject.GetComponentsInChildren<Label>().FirstOrDefault()?.Text;
        }
    }

    public static bool AdShowing => FullScreenAd.Showing != null || ReelAds.IsShowing || ConsentForm.IsShowing;

    // ------------------------------------------------------------ to the run's scene

    void ToScene(World world, double t)
    {
        next = t + 0.3 + random.NextDouble() * 0.5;
        if (toSceneSince < 0) toSceneSince = t;
        string scene = world.Scenes.ActiveScene;
        bool modeScene = GameModes.ForScene(target) != null;
        if (scene == target && (!modeScene || level == null || GameConstants.activeLevel == level))
        {
            Reached = true;
            Now = Phase.Random;
            return;
        }
        // A menu that never leads there (or a scene the menus cannot reach) gives way to the random part.
        if (t - toSceneSince > 45)
        {
            Now = Phase.Random;
            return;
        }
        if (AdShowing && world.UI.Layout().Count > 0 && random.NextDouble() < 0.3)
        {
            if (Find(world, b => b.Op == "" && b.Label.StartsWith("Close", StringComparison.Ordinal)) is { } close) Press(world, close, t);
            return;
        }
        var want = Route(world, scene, modeScene);
        if (want != null) Press(world, want, t);
    }

    // The button that leads on towards the target from the scene on screen.
    Button? Route(World world, string scene, bool modeScene)
    {
        if (Find(world, b => b.Op == nameof(PrivacyPolicy.acceptPolicy)) is { } accept) return accept;
        if (Find(world, b => b.Op == nameof(MainMenu.NoResumePlay)) is { } stay) return stay;
        if (Find(world, b => b.Op == nameof(LevelSelection.toggleLockPanel)) is { } locked) return locked;
        switch (scene)
        {
            case "MainMenu":
                return target switch
                {
                    "VehicleSelection" => Find(world, b => b.Op == nameof(MainMenu.toVehicleSelection)),
                    "CharacterSelection" => Find(world, b => b.Op == nameof(MainMenu.toCharacterSelection)),
                    "Settings" => Find(world, b => b.Op == nameof(MainMenu.toSettings)),
                    "MainMenu" => null,
                    _ when target == "GamePlay" && level == null => Find(world, b => b.Op == nameof(MainMenu.toLevelSelection)),
                    _ => Find(world, b => b.Op == nameof(MainMenu.toModes)),
                };
            case "Modes":
            {
                var mode = GameModes.ForScene(modeScene ? target : "GamePlay");
                int index = GameModes.All.ToList().FindIndex(m => m == mode);
                return Find(world, b => b.Op == nameof(ModeSelection.chooseMode) && b.Argument is int i && i == index);
            }
            case "LevelSelection":
                if (!modeScene) return Find(world, b => b.Op == nameof(LevelSelection.toMainMenu));
                return Find(world, b => b.Op == nameof(LevelSelection.selectLevel) && b.Argument is int n && n == (level ?? 1))
                       ?? Find(world, b => b.Op == nameof(LevelSelection.selectLevel));
            case "VehicleSelection":
            case "CharacterSelection":
                return target is "GamePlay" ? Find(world, b => b.Op == nameof(VehicleSelection.toLevelSelection)) : Find(world, b => b.Op == nameof(VehicleSelection.toMainMenu));
            default:
                return WayOutButton(world);
        }
    }

    // ------------------------------------------------------------ random input

    readonly Dictionary<(bool Pad, int Id), bool> held = new();

    void RandomStep(World world, double t)
    {
        next = t + 0.02 + random.NextDouble() * 0.25;
        var input = world.Input;
        double roll = random.NextDouble();
        if (roll < 0.28)
        {
            bool pad = random.NextDouble() < 0.15;
            int id = pad ? (int)PadButtons[random.Next(PadButtons.Length)]
                : (int)(random.NextDouble() < 0.8 ? GameKeys[random.Next(GameKeys.Length)] : AllKeys[random.Next(AllKeys.Length)]);
            if (held.ContainsKey((pad, id))) return;
            held[(pad, id)] = true;
            Set(input, pad, id, true);
            double up = t + 0.02 + random.NextDouble() * (random.NextDouble() < 0.3 ? 3 : 0.4);
            queue.Add((up, i => { Set(i, pad, id, false); held.Remove((pad, id)); }));
        }
        else if (roll < 0.4)
        {
            float value = random.NextDouble() < 0.2 ? 0 : (float)(random.NextDouble() * 2 - 1);
            input.SetAxis(Axes[random.Next(Axes.Length)], MathF.Round(value, 3), InputRecorder.ReplaySourceFor(""));
        }
        else if (roll < 0.52)
        {
            input.SetPointer(At(world, new Vector2((float)random.NextDouble() * 1920, (float)random.NextDouble() * 1080)));
        }
        else if (roll < 0.68)
        {
            Click(world, new Vector2((float)random.NextDouble() * 1920, (float)random.NextDouble() * 1080), t);
        }
        else if (roll < 0.84)
        {
            // A button on screen, as a player picks one; leaving the game is rare.
            var buttons = Buttons(world).Where(b => b.Op != nameof(MainMenu.YesExit) || random.NextDouble() < 0.1).ToList();
            if (buttons.Count > 0) Press(world, buttons[random.Next(buttons.Count)].Button, t, keyboard: random.NextDouble() < 0.25);
        }
        else if (roll < 0.92)
        {
            Tap(input, random.NextDouble() < 0.6 ? Key.Tab : Key.Enter, t);
        }
        else if (roll < 0.97)
        {
            Tap(input, random.NextDouble() < 0.5 ? Key.Escape : Key.P, t);
        }
        else
        {
            input.AddScroll(random.Next(-3, 4));
        }
    }

    static void Set(InputState input, bool pad, int id, bool down)
    {
        if (pad) input.SetPadButton((PadButton)id, down);
        else input.SetKey((Key)id, down);
    }

    // ------------------------------------------------------------ the way out

    void WayOutStep(World world, double t)
    {
        next = t + 0.4;
        if (world.Scenes.ActiveScene == "MainMenu") return;
        // A full-screen ad that stays up is closed, as a player would.
        if (AdShowing)
        {
            // Closed by its button when it has one; one that closes itself is waited for, as a player would.
            if (Find(world, b => b.Op == "" && b.Label.StartsWith("Close", StringComparison.Ordinal)) is { } close) Press(world, close, t);
            return;
        }
        // A message over the way (the consent's error) is answered first, as a player would.
        if (Find(world, b => b.Label is "OK" or "Ok") is { } ok) Press(world, ok, t);
        else if (WayOutButton(world) is { } button) Press(world, button, t);
        else Tap(world.Input, (tabs++ & 1) == 0 ? Key.Escape : Key.P, t);
    }

    static readonly string[] BackOps =
    [
        nameof(GamePlayManager.toMainMenu), nameof(GamePlayManager.toMainMenuWithAd), nameof(MainMenu.NoResumePlay),
        nameof(LevelSelection.toggleLockPanel), "Close", "toMainMenu",
    ];

    static Button? WayOutButton(World world)
    {
        var buttons = Buttons(world);
        foreach (string op in BackOps)
            foreach (var b in buttons)
                if (b.Op == op) return b.Button;
        return null;
    }

    // ------------------------------------------------------------ buttons

    public readonly record struct OnScreen(Button Button, string Op, object? Argument, string Label);

    /// <summary>The buttons a pointer could press now (none under a cover), with what their click does.</summary>
    static List<OnScreen> Buttons(World world)
    {
        var list = new List<OnScreen>();
        foreach (var e in world.UI.Layout())
        {
            if (e.Object.GetComponent<Button>() is not { Interactable: true } b || !b.IsActiveAndEnabled) continue;
            if (world.UI.SelectableAt(e.ScreenRect.Center) != b) continue;
            var binding = b.OnClick.FirstOrDefault();
            string label = e.Object.GetComponentsInChildren<Label>().FirstOrDefault()?.Text ?? "";
            list.Add(new OnScreen(b, binding?.Operation.Name ?? "", binding?.Argument, label));
        }
        return list;
    }

    static Button? Find(World world, Func<OnScreen, bool> which)
        => Buttons(world).FirstOrDefault(which).Button;

    void Press(World world, Button button, double t, bool keyboard = false)
    {
        if (keyboard || random.NextDouble() < 0.2)
        {
            // With the keyboard: Tab until it has the focus, then Enter.
            if (world.UI.Focused == button) Tap(world.Input, Key.Enter, t);
            else Tap(world.Input, Key.Tab, t);
            return;
        }
        var rect = world.UI.Layout().FirstOrDefault(e => e.Object == button.GameObject).ScreenRect;
        Click(world, world.UI.ToReference(rect.Center), t);
    }

    void Click(World world, Vector2 reference, double t)
    {
        var at = At(world, reference);
        world.Input.SetPointer(at);
        world.Input.SetPointerButton(PointerButton.Left, true);
        queue.Add((t + 0.04 + random.NextDouble() * 0.1, i => { i.SetPointer(at); i.SetPointerButton(PointerButton.Left, false); }));
    }

    void Tap(InputState input, Key key, double t)
    {
        input.SetKey(key, true);
        queue.Add((t + 0.04, i => i.SetKey(key, false)));
    }

    // The pointer as a replay will give it back, so the recording repeats the run exactly.
    static Vector2 At(World world, Vector2 reference)
        => InputRecorder.AsReplayed(world, world.UI.FromReference(reference));
}
