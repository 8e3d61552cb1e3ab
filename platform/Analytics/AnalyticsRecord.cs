using System.Text.Json;

namespace Snowline.Platform.Analytics;

/// <summary>One event as an analytics SDK wrote it: its kind, its name and its fields, in order.</summary>
public sealed record AnalyticsRecord(string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Fields)
{
    public string? this[string field] => Fields.FirstOrDefault(f => f.Key == field).Value;

    internal string ToJson(string sdk)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("utc", DateTime.UtcNow.ToString("O"));
            w.WriteString("sdk", sdk);
            w.WriteString("kind", Kind);
            w.WriteString("name", Name);
            foreach (var (k, v) in Fields) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
