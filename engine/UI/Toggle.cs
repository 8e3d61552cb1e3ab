/*
 * Keeps an on/off state that a pointer release or Submit flips through the IsOn setter, which runs
 * the bindings.
 */
namespace Snowline.Engine;

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    bool isOn;
    public List<OperationBinding> OnValueChanged { get; } = new();
    public Color OnColor { get; set; } = new(0.3f, 0.75f, 0.4f);
    public Color OffColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Callbacks run on a real change only, so one that assigns the same state back does
            // not recurse.
            if (isOn == value) return;
            isOn = value;
            foreach (var b in OnValueChanged.ToArray()) b.Call(value);
        }
    }

    internal override void PointerUp(bool over)
    {
        // Releasing away from the toggle cancels the press.
        if (over && Interactable) IsOn = !IsOn;
    }

    internal override void Submit() { if (Interactable) IsOn = !IsOn; }
}
