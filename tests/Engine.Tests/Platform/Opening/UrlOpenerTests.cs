/*
 * Pins down which addresses may be opened and in what form they are handed on. SafeAddress.Check
 * is tested first: it returns the address to open with an empty reason, or null with a reason. The
 * two openers are then tested through Open, which reports by its result whether the address was
 * accepted. LoggingUrlOpener keeps a list of what it was given, while SystemUrlOpener starts a
 * program, here a small script that writes down its arguments.
 */
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The second value is the address as handed on, not just a sign of acceptance. Scheme and host
    /// come back in lower case, a bare host gains its slash, and a market link becomes the store's
    /// web page; mail fields keep their case and escapes.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/x", "https://example.com/x")]
    [InlineData("mailto:team@example.com", "mailto:team@example.com")]
    [InlineData("mailto:team@example.com?subject=Hi", "mailto:team@example.com?subject=Hi")]
    [InlineData("mailto:a@example.com?Subject=Hi%20there&body=x%3Fy&cc=b@example.com,c@example.org&bcc=d@example.net",
        "mailto:a@example.com?Subject=Hi%20there&body=x%3Fy&cc=b@example.com,c@example.org&bcc=d@example.net")]
    [InlineData("market://details?id=com.zellhb.game", "https://play.google.com/store/apps/details?id=com.zellhb.game")]
    public void Check_PassesWebMailAndStoreLinks(string address, string opened)
    {
        Assert.Equal(opened, SafeAddress.Check(address, out var reason));
        Assert.Empty(reason);
    }

    /// <summary>
    /// The rows fall into groups: schemes other than web, mail and store; program names and words
    /// that look like options; quotes, spaces and shell characters in an otherwise good address;
    /// addresses without a host; mail fields beyond subject, body, cc and bcc; and store links
    /// without a dotted id or with more than the id. "%61ttach" is "attach" with its first letter
    /// escaped, so escaping a field's name must not get it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("xterm")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("./run.sh")]
    [InlineData("-e xterm")]
    [InlineData("--help")]
    [InlineData("https://example.com/\"; rm -rf ~")]
    [InlineData("https://example.com/'x'")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/a\nxterm")]
    [InlineData("https://example.com/a b")]
    [InlineData("https:example.com")]
    [InlineData("https:///nohost")]
    [InlineData("mailto:")]
    [InlineData("mailto:not an address")]
    [InlineData("mailto:x@example.org?attach=/etc/passwd")]
    [InlineData("mailto:x@example.org?subject=a&attachment=file:///etc/passwd")]
    [InlineData("mailto:x@example.org?%61ttach=/etc/passwd")]
    [InlineData("mailto:x@example.org?subject=a&ATTACH=x")]
    [InlineData("mailto:x@example.org?body=a&in-reply-to=x")]
    [InlineData("mailto:x@example.org?cc=/etc/passwd")]
    [InlineData("mailto:x@example.org?bcc=a@example.org,-x")]
    [InlineData("mailto:x@example.org?subject=a?attach=x")]
    [InlineData("mailto:x@example.org?subject=a#attach=x")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=nodots")]
    [InlineData("market://details?id=com.x.y&referrer=z")]
    [InlineData("market://search?q=x")]
    [InlineData("ftp://example.com/")]
    [InlineData("smb://host/share")]
    public void Check_RefusesEverythingElse(string address)
    {
        Assert.Null(SafeAddress.Check(address, out var reason));
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void Check_RefusesVeryLongAddresses()
    {
        // The prefix adds 20 characters to MaxLength. The address is otherwise well formed, so
        // length is the one ground for refusing it, and the reason must say so.
        var address = "https://example.com/" + new string('a', SafeAddress.MaxLength);
        Assert.Null(SafeAddress.Check(address, out var reason));
        Assert.Contains("longer", reason);
    }

    [Fact]
    public void Open_LogsARefusalAndHandsOnNothing()
    {
        // History is read at the end, so it has to be kept; echoing is off to keep the expected
        // warning out of the test output.
        var logger = new Logger { EchoToStandardError = false, KeepHistory = true };
        var opener = new LoggingUrlOpener(logger);
        Assert.False(opener.Open("javascript:alert(1)"));
        Assert.True(opener.Open("market://details?id=com.a.b"));
        // The list holds the translated address, not the market link passed in, and no trace of
        // the refused one.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.a.b"], opener.Opened);
        Assert.Contains(logger.History, e => e.Kind == LogKind.Warning && e.Message.StartsWith("Open: refused"));
    }

    [Fact]
    public void SystemOpener_PassesTheAddressAsOneArgumentWithoutAShell()
    {
        // The fake program is a shell script with Unix file permissions, so on Windows the test
        // returns early and counts as passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var folder = Directory.CreateTempSubdirectory("wobble-opener-").FullName;
        try
        {
            var output = Path.Combine(folder, "args.txt");
            var program = Path.Combine(folder, "fake-open");
            // Writes the argument count and the first argument to a temporary name, then renames
            // it. The wait below looks only for the final name, so it cannot read a half-written
            // file.
            File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
            File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var logger = new Logger { EchoToStandardError = false };
            var opener = new SystemUrlOpener(logger, program: program);
            // A shell would cut this address at the & and might expand the *; arriving whole shows
            // that none was involved.
            Assert.True(opener.Open("https://example.com/a?b=1&c=*"));
            // The script runs as a separate process, so its file may appear after Open returns. If
            // it never does, ReadAllLines throws and the test fails.
            var limit = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(output) && DateTime.UtcNow < limit)
            {
                Thread.Sleep(10);
            }
            Assert.Equal(["1", "https://example.com/a?b=1&c=*"], File.ReadAllLines(output));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
