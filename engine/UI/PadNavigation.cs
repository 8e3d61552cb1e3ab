using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// The UI's gamepad: the d-pad and the left stick move the focus to the nearest control in that
/// direction, among those the pointer could press; A presses the focused control (the default
/// button when nothing has the focus); on a focused slider left and right change its value.
/// It acts only where there is something to choose: a screen with a default button, or a panel,
/// cover or ad over the screen. Elsewhere (the driving HUD) the pad keeps driving. Held, a
/// direction repeats, on real time, so it works in a paused game too.
/// </summary>
internal sealed class PadNavigation(UISystem ui, World world)
{
    const float StickThreshold = 0.5f;
    const float RepeatDelay = 0.45f, RepeatEvery = 0.16f;
    const float SliderSteps = 20f;

    Vector2 heldDirection;
    float heldFor, nextRepeat;
    Selectable? padFocus;

    public void Process(InputState input)
    {
        Vector2 direction = Direction(input);
        bool step = false;
        if (direction != heldDirection)
        {
            heldDirection = direction;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            step = direction != Vector2.Zero;
        }
        else if (direction != Vector2.Zero)
        {
            heldFor += world.Clock.UnscaledDeltaTime;
            if (heldFor >= nextRepeat)
            {
                nextRepeat += RepeatEvery;
                step = true;
            }
        }
        bool press = input.RawPadButtonDown(PadButton.A);
        if (!step && !press) return;

        var choices = Choices(out var preferred);
        if (choices == null)
        {
            // The menu the pad was on is gone (a card closed into the HUD): its ring goes too.
            if (ui.Focused != null && ui.Focused == padFocus) ui.FocusOn(null);
            return;
        }
        var focused = ui.Focused is { } f && choices.Contains(f) ? f : null;
        if (step)
        {
            if (focused is Slider slider && direction.X != 0f && direction.Y == 0f)
            {
                float stepSize = MathF.Abs(slider.MaxValue - slider.MinValue) / SliderSteps;
                slider.Value += direction.X * (slider.WholeNumbers ? MathF.Max(1f, MathF.Round(stepSize)) : stepSize);
            }
            else
                ui.FocusOn(padFocus = focused == null ? preferred ?? choices[0] : Nearest(focused, direction, choices) ?? focused);
        }
        if (press) (focused ?? preferred)?.Submit();
    }

    /// <summary>The d-pad first, else the stick past half way, as one of the four directions (y down, as on screen).</summary>
    static Vector2 Direction(InputState input)
    {
        if (input.RawPadButton(PadButton.DpadUp)) return new Vector2(0, -1);
        if (input.RawPadButton(PadButton.DpadDown)) return new Vector2(0, 1);
        if (input.RawPadButton(PadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.RawPadButton(PadButton.DpadRight)) return new Vector2(1, 0);
        float x = input.PendingAxis(InputState.Horizontal, InputState.GamepadSource);
        float y = -input.PendingAxis(InputState.Vertical, InputState.GamepadSource);
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickThreshold) return Vector2.Zero;
        return MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
    }

    /// <summary>The controls the pad may move between now, or null where it is left to the game.</summary>
    List<Selectable>? Choices(out Selectable? preferred)
    {
        preferred = null;
        var layout = ui.Layout();
        var choices = new List<Selectable>();
        bool covered = false;
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            if (!covered && CoversScreen(e) && UISystem.StopsPointer(e.Object)) covered = true;
            if (e.Object.GetComponent<Selectable>() is not { Interactable: true } s || !s.IsActiveAndEnabled) continue;
            if (s is not (Button or Toggle or Slider) || choices.Contains(s) || !ui.KeyboardCanReach(s)) continue;
            choices.Add(s);
            if (s is Button { IsDefault: true }) preferred = s;
        }
        if (choices.Count == 0 || (!covered && preferred == null)) return null;
        return choices;
    }

    bool CoversScreen(UIElement e)
        => e.ScreenRect.X <= 0.5f && e.ScreenRect.Y <= 0.5f
           && e.ScreenRect.X + e.ScreenRect.Width >= world.ScreenWidth - 0.5f
           && e.ScreenRect.Y + e.ScreenRect.Height >= world.ScreenHeight - 0.5f;

    /// <summary>
    /// Among the controls whose middle lies past the focused one's edge in that direction, the
    /// nearest by distance along it with sideways distance counted double, so the next in a row
    /// or column wins over a diagonal.
    /// </summary>
    Selectable? Nearest(Selectable from, Vector2 direction, List<Selectable> choices)
    {
        Vector2 at = Middle(from);
        var r = ui.ScreenRectOf(from);
        float reach = MathF.Abs(direction.X) * r.Width / 2 + MathF.Abs(direction.Y) * r.Height / 2;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in choices)
        {
            if (s == from) continue;
            Vector2 d = Middle(s) - at;
            float along = Vector2.Dot(d, direction);
            if (along <= reach) continue;
            float aside = MathF.Abs(direction.X != 0 ? d.Y : d.X);
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    Vector2 Middle(Selectable s)
    {
        var r = ui.ScreenRectOf(s);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
