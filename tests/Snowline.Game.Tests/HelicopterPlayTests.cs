/*
 * Boots the real helicopter scene without a window and tries what a player meets in flight. A
 * Flight starts the game, steps once to build the scene, closes the information card and runs past
 * the mission text, so a test begins with the controls live. Tests then place the body, set the
 * engine force, change settings or press buttons, and step the host so that the scene can react.
 * The user interface is reached through a static reference, which belongs to the scene built last.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>A flight as a player meets it: the rings' gate, traffic, the edge of the flight area, the end panels, the sound, the pointer and the on-screen controls.</summary>
public class HelicopterPlayTests
{
    sealed class Flight
    {
        public Flight(int level = 1)
        {
            World = new World();
            GameBoot.Start(World, new BootOptions { FirstScene = HelicopterScene.Name, Level = level });
            Host = new HeadlessHost(World);
            Host.Step();
            Ui.HideInfo();
            Host.RunFor(5); // past the mission text
        }

        public World World { get; }
        public HeadlessHost Host { get; }
        /// <summary>
        /// Read afresh on each use because the scene sets this static when it is built. It can only
        /// be used after the constructor's first step.
        /// </summary>
        public UIGameController Ui => UIGameController.runtime!;
        public HelicopterController Heli => World.AllComponents<HelicopterController>().Single();
        public Rigidbody Body => Heli.HelicopterModel;
        public GamePlayManager Gpm => World.AllComponents<GamePlayManager>().Single();
        public CheckpointController Chain => World.AllComponents<CheckpointController>().Single();

        /// <summary>Puts the cabin's centre at a point of a ring's own axes (x across, y up, z through), facing through it.</summary>
        public void CabinAt(Checkpoint ring, Vector3 local)
        {
            // The body is made kinematic so that gravity and speed do not move it off the chosen
            // point. It stays kinematic afterwards, so a test that wants free flight has to switch
            // that back.
            Body.IsKinematic = true;
            Body.Transform.Rotation = ring.Transform.Rotation;
            // The body's origin is not the cabin's centre, so the turned offset is taken off the
            // target. For an unturned ring at P and local point zero the body goes to P -
            // CabinCentre, which puts the cabin exactly at P.
            Body.Transform.Position = ring.Transform.TransformPoint(local) - Rotation.Rotate(ring.Transform.Rotation, HelicopterScene.CabinCentre);
        }

        public static void Press(Button b, bool down)
        {
            // Runs the button's handlers directly, with no screen position involved. The list is
            // copied first, so a handler that changes it cannot break the loop.
            foreach (var call in (down ? b.OnPointerDown : b.OnPointerUp).ToArray()) call.Call();
        }

        public Button Button(string name) => World.FindIncludingInactive(name)!.GetComponent<Button>()!;
    }

    /// <summary>
    /// Both points are in the ring's own axes, so the opening lies in the plane z = 0, and only the
    /// point where the path meets that plane is measured. The slanting row goes from x = 6 to x = 3
    /// and meets it halfway, at 4.5, which counts although it began outside. The rows place the
    /// limit between 5 and 6 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -3f, 0f, 0f, 3f, true)]       // straight through the middle
    [InlineData(0f, 0f, 3f, 0f, 0f, -3f, true)]       // the other way
    [InlineData(5f, 0f, -1f, 5f, 0f, 1f, true)]       // within the pass radius
    [InlineData(0f, 6f, -1f, 0f, 6f, 1f, false)]      // the cabin outside the opening
    [InlineData(-10f, 0f, -1f, -10f, 0f, 1f, false)]  // beside the hoop, the rotor over its rim
    [InlineData(0f, 0f, -3f, 0f, 0f, -1f, false)]     // up to the ring, not through it
    [InlineData(6f, 0f, -1f, 3f, 0f, 1f, true)]       // slanting in: where it crosses counts
    public void A_ring_counts_the_cabin_crossing_its_opening(float ax, float ay, float az, float bx, float by, float bz, bool counts)
        => Assert.Equal(counts, RingPass.Crossed(new Vector3(ax, ay, az), new Vector3(bx, by, bz), HelicopterScene.PassRadius));

    [Fact]
    public void The_hoop_is_wider_than_the_rotor_and_only_a_pass_through_it_counts()
    {
        var f = new Flight();
        var disc = f.Body.GameObject.Transform.Find("Rotor Disc")!.GameObject.GetComponent<BoxCollider>()!;
        // Half a metre is kept in hand, so the hoop's full width exceeds the rotor's even after
        // that margin.
        Assert.True(2f * HelicopterScene.RingRadius - 0.5f > disc.Size.X);
        var ring = f.Chain.CheckpointsList[0];
        Assert.Null(ring.GetComponent<Collider>()); // no box round it that a blade could touch

        // Beside the hoop, rotor overlapping its opening: nothing counts.
        for (float z = -8f; z <= 8f; z += 1f) { f.CabinAt(ring, new Vector3(HelicopterScene.RingRadius + 2f, 0f, z)); f.Host.Step(); }
        Assert.Equal(0, f.Chain.CheckpointId);
        // Through it: ring 2 is next.
        for (float z = -8f; z <= 8f; z += 1f) { f.CabinAt(ring, new Vector3(1f, -1f, z)); f.Host.Step(); }
        // The id is an index from 0, so a value of 1 means that the first ring is done and the
        // second is the current one.
        Assert.Equal(1, f.Chain.CheckpointId);
        Assert.Same(f.Chain.CheckpointsList[1], f.Chain.CurrentCheckpoint);
    }

    [Fact]
    public void Traffic_meets_the_helicopter_and_a_car_driving_into_it_is_a_crash()
    {
        var f = new Flight();
        // The layer rules checked below work per collider, so a single part left on another layer
        // could miss the traffic.
        foreach (var c in f.Body.GameObject.GetComponentsInChildren<Collider>()) Assert.Equal(GameLayers.Player, c.GameObject.Layer);
        Assert.True(f.World.Physics.LayersMeet(GameLayers.Player, GameLayers.Traffic));
        Assert.True(f.World.Physics.LayersMeet(GameLayers.Player, GameLayers.TrafficSensor));

        // A car (kinematic, on the traffic layer, as the town's are) driven into the standing helicopter.
        var car = new GameObject(f.World, "Car") { Tag = "Enemy", Layer = GameLayers.Traffic };
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        Vector3 at = f.Body.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var crash = f.Body.GetComponent<CrashSensor>()!;
        for (int i = 0; i < 100 && !crash.crashed; i++)
        {
            // The car is placed anew before each step: 0.2 m per 0.02 s is 10 m/s. From 12 m to
            // the side it would reach the helicopter's middle at i = 60, and the limit of 100
            // steps leaves room to spare.
            car.Transform.Position = at + new Vector3(-12f + i * 0.2f, 0f, 0f); // 10 m/s
            f.Host.Step();
        }
        Assert.True(crash.crashed);
    }

    [Fact]
    public void The_flight_area_ends_in_a_push_back_with_a_message_well_inside_the_snow()
    {
        var f = new Flight();
        Assert.InRange(HelicopterScene.FlightRadius + 250f, 0f, HelicopterScene.OuterSnowHalf); // the edge of the snow stays past the fog
        var warning = f.World.FindIncludingInactive("EdgeWarning")!;
        Assert.False(warning.ActiveSelf);
        f.Heli.EngineForce = 20f;
        f.Body.Transform.Position = new Vector3(0f, 60f, HelicopterScene.FlightRadius);
        // Starts right on the edge and flying outwards at 15 m/s, so the push has to stop the
        // helicopter before it can bring it back.
        f.Body.Velocity = new Vector3(0f, 0f, 15f);
        float furthest = 0f;
        for (int i = 0; i < 600; i++)
        {
            f.Host.Step();
            furthest = MathF.Max(furthest, f.Body.Transform.Position.Z);
        }
        // Read as a condition: after these 12 s the message must still be showing unless the
        // helicopter is already more than 40 m inside the edge.
        Assert.True(warning.ActiveSelf || f.Body.Transform.Position.Z < HelicopterScene.FlightRadius - 40f);
        Assert.InRange(furthest, HelicopterScene.FlightRadius, HelicopterScene.FlightRadius + 60f);
        Assert.True(f.Body.Transform.Position.Z < HelicopterScene.FlightRadius, $"still out at {f.Body.Transform.Position}");
        // 20 m inside the edge the message is already up, so the player is warned before reaching
        // the limit.
        f.Body.Transform.Position = new Vector3(0f, 60f, HelicopterScene.FlightRadius - 20f);
        f.Host.Step();
        Assert.True(warning.ActiveSelf);
        Assert.Equal(FlightArea.Warning, warning.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Behind_the_end_panels_the_controls_no_longer_fly_the_helicopter()
    {
        var f = new Flight();
        f.Heli.EngineForce = 30f;
        f.Gpm.LevelComplete();
        f.Host.Step();
        f.World.Input.SetKey(Key.Space, true);
        f.World.Input.SetAxis(InputState.Vertical, 1f, "test");
        // The input is held for 2 s, so even a slow drift of force or tilt would show.
        f.Host.RunFor(2);
        Assert.Equal(30f, f.Heli.EngineForce);
        Assert.Equal(0f, f.Heli.hTilt.Y, 0.01f);
    }

    [Fact]
    public void The_rotors_sound_plays_only_while_the_engine_has_force()
    {
        var f = new Flight();
        var sound = f.Heli.HelicopterSound;
        Assert.Equal(0f, f.Heli.EngineForce);
        Assert.False(sound.IsPlaying);
        f.Heli.EngineForce = 10f;
        // No step is run between setting the force and checking the sound, so the setter itself
        // has to start and stop it. The -0.07 below shows that a negative force counts as none.
        Assert.True(sound.IsPlaying);
        Assert.Equal(0.25f, sound.Pitch);
        f.Heli.EngineForce = -0.07f;
        Assert.False(sound.IsPlaying);
        f.Heli.EngineForce = 0.1f;
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void The_pointer_turns_orange_and_the_hud_says_so_when_the_ring_is_behind()
    {
        var f = new Flight();
        var cue = f.World.AllComponents<PointerCue>().Single();
        var behind = f.World.FindIncludingInactive("RingBehind")!;
        f.Host.Step();
        Assert.False(cue.IsBehind);
        Assert.All(cue.parts, p => Assert.Equal(PointerCue.Ahead, p.Color));
        Assert.False(behind.ActiveSelf);
        f.Body.IsKinematic = true;
        // The first ring is ahead at the start, so half a turn on the spot puts it behind. The
        // body is kinematic, which keeps the turn through the step.
        f.Body.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        f.Host.Step();
        Assert.True(cue.IsBehind);
        Assert.All(cue.parts, p => Assert.Equal(PointerCue.Behind, p.Color));
        Assert.True(behind.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_flight_controls_follow_the_setting_and_fly_the_helicopter()
    {
        var f = new Flight();
        var controls = f.World.FindIncludingInactive("FlightButtons")!;
        f.World.Settings.SetOnScreenControls(OnScreenControlsMode.Off);
        f.Host.Step();
        Assert.False(controls.ActiveSelf);
        f.World.Settings.SetOnScreenControls(OnScreenControlsMode.On);
        f.Host.Step();
        Assert.True(controls.ActiveSelf);
        f.Ui.ShowInfo();
        f.Host.Step();
        Assert.False(controls.ActiveSelf); // not over the card
        f.Ui.HideInfo();
        // The buttons come back only when the scene steps, as with the setting, so this step is
        // needed before they are pressed.
        f.Host.Step();

        Flight.Press(f.Button("CollectiveUp"), true);
        f.Host.RunFor(1);
        Flight.Press(f.Button("CollectiveUp"), false);
        // One second of holding adds about 5. The band leaves room for a few steps more or less.
        Assert.InRange(f.Heli.EngineForce, 4.5f, 5.5f);
        Flight.Press(f.Button("Forward"), true);
        Flight.Press(f.Button("YawLeft"), true);
        f.Host.Step();
        Assert.Equal(1f, PlayerInput.Of(f.World).GetAxis(InputState.Vertical));
        Assert.Equal(-1f, PlayerInput.Of(f.World).GetAxis(InputState.Horizontal));
        Flight.Press(f.Button("Forward"), false);
        Flight.Press(f.Button("YawLeft"), false);
        // Lowering stops at 0, as the key does.
        Flight.Press(f.Button("CollectiveDown"), true);
        // Twice as long as the raise, so that lowering runs into its stop. The exact 0 shows that
        // the force does not go negative.
        f.Host.RunFor(2);
        Flight.Press(f.Button("CollectiveDown"), false);
        Assert.Equal(0f, f.Heli.EngineForce);
        f.Host.Step();
        Assert.Equal(0f, PlayerInput.Of(f.World).GetAxis(InputState.MouseY));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_flight_buttons_keep_clear_of_each_other_and_of_the_gauge(int width, int height)
    {
        var f = new Flight();
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        f.World.Settings.SetOnScreenControls(OnScreenControlsMode.On);
        f.Host.Step();
        // The layout is recalculated for the new screen size. The step before it matters too,
        // since it makes the flight buttons visible under the changed setting.
        f.World.UI.Invalidate();
        var layout = f.World.UI.Layout();
        var plate = layout.Single(e => e.Object.Name == "Back" && e.Object.Transform.Parent?.GameObject.Name == "EngineForceView").ScreenRect;
        var buttons = layout.Where(e => e.Object.GetComponent<Button>() != null && e.Object.ActiveInHierarchy).ToList();
        // Without this the checks below would pass on an empty list, for instance if the controls
        // had stayed hidden.
        Assert.Contains(buttons, b => b.Object.Name == "CollectiveUp");
        // The comparisons are strict, so rectangles that only share an edge do not overlap: one
        // ending at x = 100 and one starting there are clear of each other.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.All(buttons, b => Assert.False(Overlap(b.ScreenRect, plate), $"{b.Object.Name} covers the gauge"));
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
            Assert.False(Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect), $"{buttons[i].Object.Name} overlaps {buttons[j].Object.Name}");
    }

    [Fact]
    public void The_engine_force_caption_sits_on_the_gauges_dark_plate()
    {
        var f = new Flight();
        var view = f.Ui.EngineForceView;
        // The view's own image is fully transparent, so the caption depends on the plate behind it
        // to be readable.
        Assert.Equal(0f, view.Color.A);
        var plate = view.Transform.Find("Back")!;
        Assert.True(plate.GameObject.GetComponent<Image>()!.Color.A >= 0.7f);
        Assert.Equal("ENGINE FORCE", plate.Find("Caption")!.GameObject.GetComponent<Label>()!.Text);
    }
}
