namespace Snowline.Engine;

/// <summary>The rules a web link must pass before anything opens it.</summary>
public static class LinkCheck
{
    public const int MaxLength = 2048;

    // Characters that a URL never needs unescaped and that mean something to a shell or a command line.
    const string Forbidden = "`$;|<>\\\"'{}^";

    static readonly HashSet<string> KnownSchemes =
        ["file", "javascript", "vbscript", "data", "ftp", "mailto", "tel", "sms", "about", "blob", "ws", "wss", "intent", "market", "http", "https"];

    /// <summary>Accepts an absolute http or https address with a host and no credentials; otherwise says why not.</summary>
    public static bool TryAccept(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        reason = Check(address, ref uri);
        return reason.Length == 0;
    }

    static string Check(string? address, ref Uri? uri)
    {
        if (string.IsNullOrEmpty(address)) return "empty address";
        if (address.Length > MaxLength) return "address too long";
        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c > '\u007e') return "spaces, control or non-ASCII characters";
            if (Forbidden.Contains(c)) return $"character '{c}' not allowed";
        }
        if (HasEncodedControl(address)) return "encoded control characters";
        // Demanding "scheme://" up front also refuses "http:host" and "http:/path" forms that parsers accept.
        bool http = address.StartsWith("http://", StringComparison.OrdinalIgnoreCase);
        bool https = address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!http && !https)
        {
            int colon = address.IndexOf(':');
            if (colon <= 0) return "not an absolute address";
            // Named only when it is a well-known scheme: text before a colon may be a user name.
            string scheme = address[..colon].ToLowerInvariant();
            return KnownSchemes.Contains(scheme) ? $"scheme '{scheme}' not allowed" : "scheme not allowed";
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return "not a valid address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return "scheme not allowed";
        string afterScheme = address[(address.IndexOf("//", StringComparison.Ordinal) + 2)..];
        int authorityEnd = afterScheme.IndexOfAny(['/', '?', '#']);
        string authority = authorityEnd < 0 ? afterScheme : afterScheme[..authorityEnd];
        if (authority.Contains('@') || parsed.UserInfo.Length > 0) return "credentials in the address";
        if (string.IsNullOrEmpty(parsed.Host)) return "no host";
        uri = parsed;
        return "";
    }

    static bool HasEncodedControl(string s)
    {
        for (int i = s.IndexOf('%'); i >= 0 && i + 2 < s.Length; i = s.IndexOf('%', i + 1))
        {
            if (!int.TryParse(s.AsSpan(i + 1, 2), System.Globalization.NumberStyles.HexNumber, null, out int code)) continue;
            if (code < 0x20 || code == 0x7f) return true;
        }
        return false;
    }
}
