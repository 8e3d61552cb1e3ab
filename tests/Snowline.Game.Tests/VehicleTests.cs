/*
 * Checks how the player's vehicle number, GameConstants.activeCharacter, is chosen in the menus
 * and how it shows on the cars. MenuHarness runs the real menu scenes, and the tests click, press
 * keys or call the paging methods and then step. The rest puts SelectVehicle and LoadPlayer on
 * bare objects to see which car or skin a number gives. That number is static, so each test sets
 * the value it depends on.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class VehicleTests
{
    static MenuHarness Selection(int activeCharacter)
    {
        var run = new MenuHarness();
        // Set before the scene loads, because VehicleSelection takes its first currentCar from it.
        GameConstants.activeCharacter = activeCharacter;
        run.World.Scenes.LoadNow("VehicleSelection");
        run.Step();
        return run;
    }

    /// <summary>
    /// Next adds one, but from 2 or 3 it goes to 1. Prev takes one off, but stays at 1. From 0,
    /// "prev next next" therefore passes through -1 and 0 and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(2, "next", 1)]
    [InlineData(1, "next", 2)]
    [InlineData(1, "prev", 1)]
    [InlineData(2, "prev", 1)]
    [InlineData(0, "next", 1)]
    [InlineData(0, "prev", -1)]
    [InlineData(0, "prev next", 0)]
    [InlineData(0, "prev next next", 1)]
    [InlineData(3, "next", 1)]
    [InlineData(3, "prev", 2)]
    public void Paging_follows_its_rules(int start, string presses, int expected)
    {
        using var run = Selection(start);
        var selection = run.Get<VehicleSelection>();
        Assert.Equal(start, selection.currentCar);
        foreach (string press in presses.Split(' '))
            if (press == "next") selection.nextCar(); else selection.prevCar();
        Assert.Equal(expected, selection.currentCar);
    }

    [Fact]
    public void The_display_shows_the_paged_car_and_leaves_other_numbers_as_they_are()
    {
        using var run = Selection(0);
        var selection = run.Get<VehicleSelection>();
        var large = run.Object("LargeCar");
        var small = run.Object("SmallCar");
        run.Step();
        Assert.True(large.ActiveSelf);
        Assert.False(small.ActiveSelf);
        Assert.Equal("Luxury Saloon", selection.carName.Text);

        // Two clicks are needed: 0 and 1 do not show the coupe, only 2 does.
        run.Click("NextButton"); // 1
        run.Click("NextButton"); // 2
        Assert.False(large.ActiveSelf);
        Assert.True(small.ActiveSelf);
        Assert.Equal("HunchBack Coupe", selection.carName.Text);

        // No car has number 7. The display must keep the last car and name, while the number is
        // still logged.
        selection.currentCar = 7;
        run.Step();
        Assert.True(small.ActiveSelf);
        Assert.Equal("HunchBack Coupe", selection.carName.Text);
        Assert.Contains("currentCar: 7", run.Log.Texts);
    }

    [Fact]
    public void Select_stores_the_car_and_back_does_not()
    {
        // Paging goes from 1 to 2, but only Select writes that to activeCharacter, so going back
        // leaves 1. The block disposes this run before the next one starts.
        using (var run = Selection(1))
        {
            run.Click("NextButton");
            run.Click("BackButton");
            run.Step();
            Assert.Equal("MainMenu", run.Scene);
            Assert.Equal(1, GameConstants.activeCharacter);
        }
        using (var run = Selection(1))
        {
            run.World.Input.SetKey(Key.Right, true); // the arrow keys page too
            run.Step();
            // Held for a single step and then released, so it pages once, from 1 to 2, before
            // Enter selects.
            run.World.Input.SetKey(Key.Right, false);
            run.Press(Key.Enter);
            run.Step();
            Assert.Equal("LevelSelection", run.Scene);
            Assert.Equal(2, GameConstants.activeCharacter);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void SelectVehicle_shows_the_large_car_only_for_vehicle_one(int activeCharacter, bool large)
    {
        using var run = new MenuHarness();
        GameConstants.activeCharacter = activeCharacter;
        var select = new GameObject(run.World, "Shown").AddComponent<SelectVehicle>();
        select.largeCar = new GameObject(run.World, "Large");
        select.smallCar = new GameObject(run.World, "Small");
        // Both cars start in the opposite state to the one expected, so a component that did
        // nothing would fail.
        select.smallCar.SetActive(large);
        select.largeCar.SetActive(!large);
        run.Step();
        Assert.Equal(large, select.largeCar.ActiveSelf);
        Assert.Equal(!large, select.smallCar.ActiveSelf);
    }

    /// <summary>
    /// None of the four skins has this colour, so a slot that still shows it was not painted.
    /// </summary>
    static readonly Color Authored = Color.Gray;

    static (LoadPlayer Skin, MeshRenderer[] Slots) Painted(World world, int slot)
    {
        var car = new GameObject(world, "Car");
        // The two renderers stand for slots 0 and 1 in the order they are added, and
        // MaterialLayerNumber picks one by that index. Only the third skin has a texture.
        var slots = new[] { car.AddComponent<MeshRenderer>(), car.AddComponent<MeshRenderer>() };
        foreach (var s in slots) s.Color = Authored;
        var skin = car.AddComponent<LoadPlayer>();
        skin.firstSkin = new SkinMaterial("one", Color.Red);
        skin.secondSkin = new SkinMaterial("two", Color.Green);
        skin.thirdSkin = new SkinMaterial("three", Color.Yellow, "stripes");
        skin.fourthSkin = new SkinMaterial("four", Color.Black);
        skin.MaterialLayerNumber = slot;
        return (skin, slots);
    }

    [Theory]
    [InlineData(1, "one")]
    [InlineData(2, "two")]
    [InlineData(3, "three")]
    [InlineData(4, "four")]
    [InlineData(0, null)]
    [InlineData(5, null)]
    public void LoadPlayer_paints_the_skin_of_the_vehicle_number_into_its_slot(int activeCharacter, string? skinName)
    {
        using var run = new MenuHarness();
        GameConstants.activeCharacter = activeCharacter;
        var (skin, slots) = Painted(run.World, slot: 1);
        run.Step();
        // The slot that was not picked must keep its colour, whatever the number.
        Assert.Equal(Authored, slots[0].Color);
        var expected = skinName switch
        {
            "one" => skin.firstSkin, "two" => skin.secondSkin, "three" => skin.thirdSkin, "four" => skin.fourthSkin, _ => null,
        };
        // Numbers outside 1 to 4 have no skin, so the slot keeps its authored colour and has no
        // texture.
        Assert.Equal(expected?.Color ?? Authored, slots[1].Color);
        Assert.Equal(expected?.Texture, slots[1].Texture);
    }

    [Fact]
    public void LoadPlayer_paints_again_when_its_object_is_switched_on()
    {
        using var run = new MenuHarness();
        GameConstants.activeCharacter = 1;
        var (skin, slots) = Painted(run.World, slot: 0);
        run.Step();
        skin.GameObject.SetActive(false);
        GameConstants.activeCharacter = 2;
        skin.GameObject.SetActive(true);
        // Read without a step in between: the painting must happen within SetActive itself, not in
        // the next frame.
        Assert.Equal(Color.Green, slots[0].Color);
    }

    [Fact]
    public void A_slot_the_renderer_does_not_have_is_reported_and_changes_nothing()
    {
        using var run = new MenuHarness();
        GameConstants.activeCharacter = 1;
        // Two renderers give slots 0 and 1, so 2 is the first index past the end. It must end in a
        // logged error, with both slots unchanged.
        var (_, slots) = Painted(run.World, slot: 2);
        run.Step();
        Assert.All(slots, s => Assert.Equal(Authored, s.Color));
        Assert.Contains(run.Log.Errors, e => e.Contains("material slot 2"));
    }

    /// <summary>
    /// The button alone decides the car. Even 0 and 3, which are not cars of the garage, end as 1
    /// or 2.
    /// </summary>
    [Theory]
    [InlineData(0, "DriveSaloonButton", 1)]
    [InlineData(1, "DriveSaloonButton", 1)]
    [InlineData(2, "DriveSaloonButton", 1)]
    [InlineData(3, "DriveSaloonButton", 1)]
    [InlineData(0, "DriveCoupeButton", 2)]
    [InlineData(1, "DriveCoupeButton", 2)]
    [InlineData(2, "DriveCoupeButton", 2)]
    [InlineData(3, "DriveCoupeButton", 2)]
    public void The_garage_always_goes_on_with_a_valid_car(int activeCharacter, string button, int chosen)
    {
        using var run = new MenuHarness();
        GameConstants.activeCharacter = activeCharacter;
        run.World.Scenes.LoadNow("CharacterSelection");
        run.Step();
        // The badge marks the saloon as the current car, so it shows for number 1 only.
        Assert.Equal(activeCharacter == 1, run.Object("SaloonBadge").ActiveSelf);
        run.Click(button);
        run.Step();
        Assert.Equal("LevelSelection", run.Scene);
        Assert.Equal(chosen, GameConstants.activeCharacter);
    }

    [Fact]
    public void The_garage_camera_orbits_when_the_pointer_moves()
    {
        using var run = new MenuHarness("CharacterSelection");
        run.World.Input.SetPointer(new Vector2(900, 500));
        // The pointer rests at a known place first, so the camera later sees a move of 100 to the
        // right and not a jump from wherever it was.
        run.Step(2);
        var camera = run.Get<OrbitCam>();
        float before = camera.rotationYAxis;
        run.World.Input.SetPointer(new Vector2(1000, 500));
        run.Step(10);
        Assert.True(camera.rotationYAxis > before);
        run.Press(Key.Escape);
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
    }
}
