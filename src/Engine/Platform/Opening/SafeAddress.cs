using System.Text.RegularExpressions;

namespace Wobble.Engine.Platform;

/// <summary>
/// Which addresses the game may hand to the system's opener: http, https and mailto addresses, and
/// store links "market://details?id=ID", which become the store's web page for ID. Everything else is
/// refused, and so is anything that an opener or a shell might read as more than one address.
/// </summary>
public static partial class SafeAddress
{
    /// <summary>The longest address passed on, in characters.</summary>
    public const int MaxLength = 2048;

    /// <summary>The store's web page for an app identifier ({0}), where market links lead.</summary>
    public const string DefaultStorePage = "https://play.google.com/store/apps/details?id={0}";

    /// <summary>
    /// The address to open for <paramref name="address"/>, or null with <paramref name="reason"/> saying
    /// why it is refused. <paramref name="storePage"/> is the format market links become.
    /// </summary>
    public static string? Check(string? address, out string reason, string storePage = DefaultStorePage)
    {
        reason = string.Empty;
        if (string.IsNullOrEmpty(address))
        {
            reason = "the address is empty";
            return null;
        }
        if (address.Length > MaxLength)
        {
            reason = $"the address is longer than {MaxLength} characters";
            return null;
        }
        foreach (var c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '"' or '\'' or '`' or '$' or '\\' or '<' or '>' or '|' or ';' or '{' or '}')
            {
                reason = $"the address holds a character that is not allowed (U+{(int)c:X4})";
                return null;
            }
        }
        if (address[0] == '-')
        {
            reason = "the address starts with '-'";
            return null;
        }
        var colon = address.IndexOf(':');
        if (colon <= 0)
        {
            reason = "the address has no scheme";
            return null;
        }
        var scheme = address[..colon].ToLowerInvariant();
        switch (scheme)
        {
            case "http" or "https":
                if (!Uri.TryCreate(address, UriKind.Absolute, out var web) || string.IsNullOrEmpty(web.Host) || !address.AsSpan(colon).StartsWith("://"))
                {
                    reason = "not a web address with a host";
                    return null;
                }
                return web.AbsoluteUri;
            case "mailto":
                var mail = address[(colon + 1)..];
                var query = mail.IndexOf('?');
                var to = query < 0 ? mail : mail[..query];
                if (!MailAddress().IsMatch(to))
                {
                    reason = "not a mail address";
                    return null;
                }
                return "mailto:" + mail;
            case "market":
                var match = MarketLink().Match(address);
                if (!match.Success)
                {
                    reason = "a store link must be market://details?id=APP with a dotted app identifier";
                    return null;
                }
                return string.Format(System.Globalization.CultureInfo.InvariantCulture, storePage, match.Groups[1].Value);
            default:
                reason = $"the scheme '{Shorten(scheme)}' is not opened";
                return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 20 ? text : text[..20] + "…";

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$")]
    private static partial Regex MailAddress();

    [GeneratedRegex(@"^market://details\?id=([A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z0-9_]+)+)$", RegexOptions.IgnoreCase)]
    private static partial Regex MarketLink();
}
