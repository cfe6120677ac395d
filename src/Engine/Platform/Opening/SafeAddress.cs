using System.Text.RegularExpressions;

namespace Wobble.Engine.Platform;

/// <summary>
/// Which addresses the game may hand to the system's opener: http, https and mailto addresses (whose
/// query may only hold subject, body, cc and bcc), and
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
                if (query >= 0 && CheckMailQuery(mail[(query + 1)..]) is { } refused)
                {
                    reason = refused;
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

    /// <summary>
    /// Why a mail address's query is refused, or null. Only a subject, a body and copies to plain
    /// addresses pass: some mail clients read other fields (an attachment's path, a header of their own).
    /// </summary>
    private static string? CheckMailQuery(string query)
    {
        if (query.Contains('#') || query.Contains('?'))
        {
            return "a mail address's query holds '#' or a second '?'";
        }
        foreach (var part in query.Split('&'))
        {
            var equals = part.IndexOf('=');
            var rawName = equals < 0 ? part : part[..equals];
            var rawValue = equals < 0 ? string.Empty : part[(equals + 1)..];
            // Unescaped first, so "%61ttach" is read as the field it names.
            var name = Uri.UnescapeDataString(rawName).ToLowerInvariant();
            var value = Uri.UnescapeDataString(rawValue);
            switch (name)
            {
                case "subject" or "body":
                    break;
                case "cc" or "bcc":
                    foreach (var copy in value.Split(','))
                    {
                        if (!MailAddress().IsMatch(copy))
                        {
                            return $"the mail field '{name}' is not a mail address";
                        }
                    }
                    break;
                default:
                    return $"the mail field '{Shorten(name)}' is not opened (only subject, body, cc and bcc)";
            }
        }
        return null;
    }

    private static string Shorten(string text) => text.Length <= 20 ? text : text[..20] + "…";

    [GeneratedRegex(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$")]
    private static partial Regex MailAddress();

    [GeneratedRegex(@"^market://details\?id=([A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z0-9_]+)+)$", RegexOptions.IgnoreCase)]
    private static partial Regex MarketLink();
}
