namespace Snowline.Engine;

/// <summary>What a store's file is called, and what its log lines and the player's notices call what it holds.</summary>
/// <param name="Subject">What the player's notices say was kept or lost ("progress"); <paramref name="Plural"/> when it takes "were".</param>
public sealed record StoreNaming(string FileName, string LogName, string Subject, bool Plural = false)
{
    public static readonly StoreNaming Preferences = new(PrefsStore.FileName, "preferences", "progress");
    internal string Was => Plural ? "were" : "was";
}
