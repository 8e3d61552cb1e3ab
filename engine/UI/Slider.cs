/*
 * Turns a pointer position or an assigned number into a bounded value. Pointer down and drag both
 * go through the Value setter, as do gamepad steps, so limits, rounding and change callbacks apply
 * alike.
 */
using System.Numerics;

namespace Snowline.Engine;

/// <summary>A horizontal slider. Non-finite values are ignored.</summary>
public sealed class Slider : Selectable
{
    float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Color BackgroundColor { get; set; } = new(0.15f, 0.18f, 0.24f, 0.85f);
    public Color FillColor { get; set; } = new(0.3f, 0.75f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    public bool ShowHandle { get; set; } = true;
    public List<OperationBinding> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            if (!float.IsFinite(value)) return;
            // Sorting the bounds lets a slider run backwards, with MinValue above MaxValue.
            float v = MathX.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            // Compared after clamping and rounding, so a drag within one whole number calls
            // nothing.
            if (v == this.value) return;
            this.value = v;
            // Iterates a copy, so a callback may add or remove bindings.
            foreach (var b in OnValueChanged.ToArray()) b.Call(v);
        }
    }

    /// <summary>Where the value lies between min and max, 0..1.</summary>
    public float Normalized => MathX.InverseLerp(MinValue, MaxValue, value);

    internal override void PointerDown(Vector2 p, Rect rect) => PointerDrag(p, rect);

    internal override void PointerDrag(Vector2 p, Rect rect)
    {
        if (!Interactable || rect.Width <= 0) return;
        // From 0 to 10, with the rectangle at x 100 and 200 wide, a point at 150 gives 2.5.
        Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01((p.X - rect.X) / rect.Width);
    }
}
