using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Snowline.Game;

/// <summary>
/// Build settings of the game (store identity and web pages), read from the settings file that is
/// compiled into the game. Links are opened only through the engine's checked link service.
/// </summary>
public sealed record GameSettings
{
    [JsonPropertyName("packageName")] public string PackageName { get; init; } = "";
    [JsonPropertyName("storeAppPageAddress")] public string StoreAppPageAddress { get; init; } = "";
    [JsonPropertyName("moreAppsLink")] public string MoreAppsLink { get; init; } = "";
    [JsonPropertyName("privacyLink")] public string PrivacyLink { get; init; } = "";

    static GameSettings? cached;

    public static GameSettings Default => cached ??= LoadEmbedded();

    static GameSettings LoadEmbedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Snowline.Game.settings.json")
            ?? throw new InvalidOperationException("The game's settings file is missing from the build.");
        return JsonSerializer.Deserialize<GameSettings>(stream) ?? throw new InvalidOperationException("The game's settings file is empty.");
    }
}
