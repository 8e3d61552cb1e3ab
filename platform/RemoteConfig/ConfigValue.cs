namespace Snowline.Platform.RemoteConfig;

/// <summary>One remote value with the client's typed readings.</summary>
public readonly struct ConfigValue(string key, string? text, ValueSource source)
{
    public string Key { get; } = key;
    public ValueSource Source { get; } = source;
    public string StringValue { get; } = text ?? "";

    /// <summary>"true" or "false" (any case); a key the client does not hold reads as false. Any other text throws.</summary>
    public bool BooleanValue
    {
        get
        {
            if (Source == ValueSource.StaticValue) return false;
            string t = StringValue.Trim();
            if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"The remote value of {Key} cannot be read as a boolean.");
        }
    }

    public long LongValue => long.TryParse(StringValue, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;
    public double DoubleValue => double.TryParse(StringValue, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : 0;
}
