using Snowline.Engine;

namespace Snowline.Game;

/// <summary>How medals and run times are shown.</summary>
public static class MedalLook
{
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "",
    };

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => Color.Hex("#f2c230"),
        Medal.Silver => Color.Hex("#c9d3dc"),
        Medal.Bronze => Color.Hex("#c98a4b"),
        _ => Color.Hex("#3a4a5c"),
    };

    /// <summary>A run's time as minutes, seconds and hundredths: "1:23.45".</summary>
    public static string Time(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        int hundredths = (int)MathF.Round(seconds * 100f);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    /// <summary>A split against the best run's: "−1.2 s" ahead, "+0.8 s" behind (a real minus sign), "0.0 s" level with it.</summary>
    public static string Split(float delta)
    {
        float tenths = MathF.Round(delta * 10f) / 10f;
        string sign = tenths < 0f ? "\u2212" : tenths > 0f ? "+" : "";
        return sign + MathF.Abs(tenths).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
    }
}
