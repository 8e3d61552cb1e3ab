namespace Snowline.Platform.Ads;

/// <summary>A named record of key/value pairs handed to the video ad network as a whole.</summary>
public sealed class MetaData(string category)
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public string Category { get; } = category;
    public IReadOnlyDictionary<string, object> Values => values;
    public void Set(string key, object value) => values[key] = value;
    public object? Get(string key) => values.GetValueOrDefault(key);
}
