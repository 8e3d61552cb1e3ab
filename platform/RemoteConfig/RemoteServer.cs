/*
 * Supplies the key and text pairs that RemoteConfigClient stores on a successful fetch. Values set
 * in the settings win over both files; otherwise ReadServerFile picks a JSON source and Parse
 * flattens its top-level object.
 */
using System.Reflection;
using System.Text.Json;
using Snowline.Engine;
using Snowline.Platform.Ads;

namespace Snowline.Platform.RemoteConfig;

/// <summary>The remote configuration "server": a JSON object of text values.</summary>
public static class RemoteServer
{
    public const string FileName = "remote-config.json";

    /// <summary>
    /// The settings' values are copied, so the client never shares a dictionary with them.
    /// </summary>
    internal static Dictionary<string, string> Values(SdkSettings settings)
        => settings.RemoteValues != null ? new Dictionary<string, string>(settings.RemoteValues, StringComparer.Ordinal) : ReadServerFile();

    /// <summary>The data directory's remote-config.json when it exists and reads, else the built-in one.</summary>
    public static Dictionary<string, string> ReadServerFile()
    {
        if (PlatformPaths.File(FileName) is { } path && File.Exists(path))
        {
            try
            {
                return Parse(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Execution falls through to the embedded resource below, so a broken file does
                // not fail the fetch.
                Log.Error("The remote configuration file of the data directory cannot be read; serving the built-in values.");
            }
        }
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Snowline.Platform.remote-config.json")
            ?? throw new InvalidOperationException("The remote configuration file is missing from the build.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    // Values may be written as JSON strings, booleans or numbers; the client holds them as text.
    static Dictionary<string, string> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // ReadServerFile catches this type for the data directory's file; for the built-in one it
        // reaches the caller.
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("not an object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Raw text keeps the spelling: true becomes "true" and 1.50 becomes "1.50". When a name is
        // repeated, the last value wins.
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return values;
    }
}
