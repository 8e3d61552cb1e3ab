using System.Numerics;

namespace Snowline.Desktop.Input;

/// <summary>
/// One look at the keyboard and mouse. <paramref name="MissedLeftClick"/>: the left button went
/// down and up again since the last look, so its state never showed the press.
/// </summary>
public readonly record struct PointerSnapshot(bool OnScreen, Vector2 Position, bool Left, bool Right, bool Middle, float Wheel,
    bool MissedLeftClick = false);
