/*
 * Builds the driving controls and snow gauge under the given HUD transform, then hands the pieces
 * to the objects that use them. The manager receives the gauge slider and the howl button, while
 * the on-screen controls component receives the pedals and both kinds of steering. Since those
 * references are assigned here, gpm must exist before Build is called.
 */
using Snowline.Engine;
using Snowline.Platform;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>The HUD of a driven vehicle: the snow gauge, the pause and controls buttons, the pedals, the steering and the howl button.</summary>
public static class DrivingHud
{
    public static void Build(Transform hud, GamePlayManager gpm)
    {
        var gaugeBack = Builders.Image(hud, "SnowGauge", A.TopLeft, 40, 40, 520, 110, new Color(0.08f, 0.12f, 0.2f, 0.75f), 20f);
        gaugeBack.RaycastTarget = false;
        var gaugeBox = gaugeBack.GameObject;
        Builders.Text(gaugeBox.Transform, "Caption", "Snow cleared", A.TopLeft, 24, 12, 300, 40, 32f, align: TextAlign.Left);
        var sliderObject = Builders.Element(gaugeBox.Transform, "Slider", A.Bottom, 0, -18, 470, 34);
        var slider = sliderObject.AddComponent<Slider>();
        // Values written through gpm.snowCountSlider are on a 0 to 100 scale; the slider only
        // displays them and takes no input.
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.Value = 0f;
        slider.Interactable = false;
        slider.ShowHandle = false;
        slider.FillColor = new Color(0.35f, 0.8f, 1f);
        gpm.snowCountSlider = slider;

        Builders.Button(hud, "PauseButton", "II", A.TopRight, -40, 40, 120, 120, new Color(0.15f, 0.2f, 0.3f, 0.85f), 56f)
            .Bind(gpm, nameof(GamePlayManager.pauseGame));
        // The first press selects the wheel, because steeringCheck starts true and changeControls
        // copies it to useSteeringWheel before flipping it.
        Builders.Button(hud, "ControlsButton", "Wheel", A.TopRight, -180, 40, 170, 120, new Color(0.15f, 0.2f, 0.3f, 0.85f), 36f)
            .Bind(gpm, nameof(GamePlayManager.changeControls));

        var controlsObject = Builders.Cover(hud, "DrivingControls");
        var controls = controlsObject.AddComponent<OnScreenDrivingControls>();
        var pedal = new Color(0.2f, 0.22f, 0.26f, 0.8f);
        var gas = Builders.Button(controlsObject.Transform, "GasPedal", "GAS", A.BottomRight, -60, -60, 200, 260, new Color(0.2f, 0.6f, 0.3f, 0.85f));
        // The offset of 290 is the gas pedal's 60 margin plus its 200 width and a gap of 30.
        var brake = Builders.Button(controlsObject.Transform, "BrakePedal", "BRAKE", A.BottomRight, -290, -60, 200, 200, new Color(0.7f, 0.22f, 0.2f, 0.85f), 36f);
        Builders.Hold(gas, controls, "gas");
        Builders.Hold(brake, controls, "brake");
        controls.pedals = [gas.GameObject, brake.GameObject];
        // One parent holds both arrows, so a single SetActive switches them together.
        var steer = Builders.Cover(controlsObject.Transform, "SteerButtons");
        Builders.Hold(Builders.Button(steer.Transform, "SteerLeft", "<", A.BottomLeft, 60, -60, 200, 200, pedal, 90f), controls, "left");
        Builders.Hold(Builders.Button(steer.Transform, "SteerRight", ">", A.BottomLeft, 290, -60, 200, 200, pedal, 90f), controls, "right");
        // A radius of 190, half the 380 side, makes the square a circle.
        var rim = Builders.Image(controlsObject.Transform, "SteeringWheel", A.BottomLeft, 60, -50, 380, 380, new Color(0.1f, 0.1f, 0.12f, 0.35f), 190f);
        var wheel = rim.GameObject;
        rim.Outline = new Color(0.9f, 0.9f, 0.95f, 0.9f);
        rim.OutlineWidth = 26f;
        // A bar through the hub: it turns about its own centre, which is the wheel's.
        var knob = Builders.Image(wheel.Transform, "Spoke", A.Center, 0, 0, 36, 330, new Color(0.9f, 0.9f, 0.95f, 0.9f)).GameObject;
        // The wheel shares the bottom left corner with the arrows, so it starts hidden.
        wheel.SetActive(false);
        controls.steerButtons = steer;
        controls.steeringWheel = wheel;
        controls.wheelKnob = knob.GetComponent<RectTransform>();

        // Sits above the gas pedal, whose top is at 60 + 260 = 320, and stays hidden until
        // activated through gpm.howlButton.
        var howl = Builders.Button(hud, "HowlButton", "HOWL", A.BottomRight, -60, -360, 200, 120, new Color(0.45f, 0.35f, 0.6f, 0.85f));
        howl.GameObject.SetActive(false);
        gpm.howlButton = howl.GameObject;
    }
}
