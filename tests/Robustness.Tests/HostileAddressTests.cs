/*
 * Passes two sets of addresses to a LoggingUrlOpener and looks at what it accepts. Those in ByHand
 * must be refused without exception. Those from Made are good addresses with a piece of Poison put
 * in; they may be accepted, but then the form recorded in Opened has to pass Plain. The counts are
 * reported before the assertions, so a failing run still leaves its line.
 */
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;

namespace Wobble.Robustness.Tests;

/// <summary>
/// Hostile addresses, written by hand and made by putting what a shell or an opener would read as more
/// than an address into every place of good ones: the opener hands none of them on, and what it does
/// hand on is one plain web, mail or store address.
/// </summary>
public sealed class HostileAddressTests
{
    /// <summary>
    /// An entry belongs here only if it must be refused outright, since one acceptance fails the
    /// test. The escaped mail field is there because %41 decodes to "A": a check of the raw text
    /// would not see the name "Attach".
    /// </summary>
    private static readonly string[] ByHand =
    [
        "file:///etc/passwd", "FILE:///etc/passwd", "javascript:alert(1)", "JaVaScRiPt:alert(1)", " javascript:alert(1)",
        "data:text/html,<script>x</script>", "vbscript:msgbox", "about:blank", "xterm", "sh", "/bin/sh", "/usr/bin/xterm",
        "./run.sh", "../x", "~/x", "-e", "--help", "-https://example.com/", "https://example.com/$(reboot)",
        "https://example.com/`reboot`", "https://example.com/\";reboot;\"", "https://example.com/'x'", "https://example.com/a\nxterm",
        "https://example.com/a\rxterm", "https://example.com/a\0b", "mailto:a@b.c\nxterm", "market://details?id=a.b;reboot",
        "https://" + new string('a', 10 * 1024) + ".example.com/", "https://example.com/" + new string('x', 10 * 1024),
        "", "   ", "http://", "https:///etc/passwd", "smb://host/share", "ssh://host", "ftp://example.com/",
        "mailto:x@example.org?attach=/etc/passwd", "mailto:x@example.org?subject=a&attachment=/etc/passwd",
        "mailto:x@example.org?%41ttach=%2Fetc%2Fpasswd", "mailto:x@example.org?cc=/etc/passwd", "mailto:x@example.org?x-attach=~/.ssh/id_rsa",
    ];

    /// <summary>
    /// One address for each kind the opener deals with: web, mail and store.
    /// </summary>
    private static readonly string[] Good = ["https://example.com/page?a=1", "mailto:team@example.com", "market://details?id=com.example.app"];

    private static readonly string[] Poison = ["\"", "'", "`", "$(id)", "${IFS}", "\n", "\r", " ", "\t", "\\", ";", "|", "&&", "<", ">", "\0", "\u0085"];

    /// <summary>
    /// Puts each poison at each position, before the first character and after the last included.
    /// The 28 characters of the web address give 29 places, and with 17 poisons 493 addresses; the
    /// three good ones together give 89 places and 1513 addresses.
    /// </summary>
    private static IEnumerable<string> Made()
    {
        foreach (var good in Good)
        {
            foreach (var poison in Poison)
            {
                for (var at = 0; at <= good.Length; at++)
                {
                    yield return good[..at] + poison + good[at..];
                }
            }
        }
    }

    [Fact]
    public void Opener_RefusesHostileAddresses_AndHandsOnOnlyPlainOnes()
    {
        var opener = new LoggingUrlOpener(new Logger { EchoToStandardError = false });
        var tried = 0;
        var handedOn = new List<(string Address, string Opened)>();
        foreach (var address in ByHand)
        {
            tried++;
            if (opener.Open(address))
            {
                // The last entry of Opened is what this call handed on, so it must be read before
                // the next Open.
                handedOn.Add((address, opener.Opened[^1]));
            }
        }
        // Taken before the made addresses join the same list; later the two kinds could not be
        // told apart by count.
        var byHand = handedOn.Count;
        foreach (var address in Made())
        {
            tried++;
            if (opener.Open(address))
            {
                handedOn.Add((address, opener.Opened[^1]));
            }
        }
        // A made address may still be a good one ("&&" in a query); then it must come out plain.
        var unsafeOnes = handedOn.Where(h => !Plain(h.Opened)).ToList();
        // Addresses that got through are reported in the "lost" column; crashes and hangs are
        // given as 0.
        Harness.Report("hostile addresses", tried, 0, 0, byHand + unsafeOnes.Count, $"{handedOn.Count} made ones handed on as plain addresses");

        Assert.Equal(0, byHand);
        Assert.True(unsafeOnes.Count == 0, string.Join("\n", unsafeOnes.Take(10).Select(h => $"{h.Address} -> {h.Opened}")));
    }

    private static bool Plain(string opened) =>
        (opened.StartsWith("https://", StringComparison.Ordinal) || opened.StartsWith("http://", StringComparison.Ordinal) ||
         opened.StartsWith("mailto:", StringComparison.Ordinal)) &&
        opened.Length <= SafeAddress.MaxLength &&
        opened.All(c => c > ' ' && c < 0x7F && c is not ('"' or '\'' or '`' or '\\' or '<' or '>' or '|' or ';' or '$' or '{' or '}'));
}
