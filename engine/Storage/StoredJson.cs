using System.Text;
using System.Text.Json;

namespace Snowline.Engine;

/// <summary>
/// Reading the player's JSON files, which a kill, a disk or a hand may have damaged: every way
/// the bytes can fail to be text or JSON is reported as damage, never thrown past the reader.
/// </summary>
public static class StoredJson
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The file's bytes. A file that is there but cannot be opened (no permission, a folder of
    /// that name) is <see cref="StoredFileState.Unopenable"/>, with the reason: it is not damaged,
    /// and must be left where it is.
    /// </summary>
    public static StoredFileState ReadBytes(string path, out byte[] bytes, out string why)
    {
        bytes = [];
        why = "";
        if (Directory.Exists(path))
        {
            why = "it is a folder";
            return StoredFileState.Unopenable;
        }
        if (!File.Exists(path)) return StoredFileState.Missing;
        try
        {
            bytes = File.ReadAllBytes(path);
            return StoredFileState.Read;
        }
        catch (FileNotFoundException) { return StoredFileState.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return StoredFileState.Unopenable;
        }
    }

    /// <summary>Parses a file's bytes (an editor's byte order mark skipped, comments and trailing commas allowed); null and the reason when it is not JSON.</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Span.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..];
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
        }
        catch (Exception e) when (e is DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            problem = "not valid text";
        }
        return null;
    }

    /// <summary>A string value, or null when it is not a string or its bytes are not UTF-8 text.</summary>
    public static string? StringOf(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>A property's name, or null when its bytes are not UTF-8 text.</summary>
    public static string? NameOf(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>Whether an element is text throughout, so that it can be written back as it was.</summary>
    public static bool IsText(JsonElement e)
    {
        try
        {
            _ = e.GetRawText(); // transcodes every byte, so a byte that is not UTF-8 throws here
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }
}
