namespace Snowline.Engine;

/// <summary>What a store has to tell the player about its file, each text once, taken whole when shown.</summary>
sealed class PlayerNotices
{
    readonly List<string> texts = new();

    public void Add(string text)
    {
        if (!texts.Contains(text)) texts.Add(text);
    }

    /// <summary>The texts as one, or null when there is nothing to say; taking them clears them.</summary>
    public string? Take()
    {
        if (texts.Count == 0) return null;
        string text = string.Join(" ", texts);
        texts.Clear();
        return text;
    }
}
