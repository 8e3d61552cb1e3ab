namespace Snowline.Game;

/// <summary>
/// The shares of the countdown a win must leave for each medal, so penalties count: a gold needs
/// <see cref="Gold"/> of the countdown left, a silver <see cref="Silver"/>, and any win is a bronze.
/// A mode states its own in its table (<see cref="GameMode.Medals"/>).
/// </summary>
public sealed record MedalThresholds(float Gold, float Silver)
{
    public static readonly MedalThresholds Standard = new(Gold: 0.40f, Silver: 0.25f);

    /// <summary>The medal of a win that left <paramref name="left"/> of a countdown of <paramref name="countdown"/> seconds.</summary>
    public Medal For(float left, float countdown)
    {
        if (!(countdown > 0f)) return Medal.Bronze;
        float share = left / countdown;
        return share >= Gold ? Medal.Gold : share >= Silver ? Medal.Silver : Medal.Bronze;
    }
}
