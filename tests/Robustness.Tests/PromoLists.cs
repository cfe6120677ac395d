namespace Wobble.Robustness.Tests;

/// <summary>
/// The promotion and banner lists in a run against a hostile server: the banner asks for its list on the
/// start screen by itself; the promo panel is opened from the development build's test panel, the way a
/// tester does, and its column folded away again, clear of where the bot presses.
/// </summary>
public static class PromoLists
{
    public const string PromoList = "/promo/new/android.php";
    public const string BannerList = "/promo/banners/zellhb_android.txt";

    /// <summary>Options that open the promo panel half a second into the run.</summary>
    public static readonly string[] Arguments = ["--dev", "--input", "click:DevTestToggle@0.5 click:PromoPanel@0.6 click:DevTestToggle@0.7"];

    /// <summary>The modes in which the server sends whole lists that can be read (only their content or pictures lie).</summary>
    private static readonly HashSet<string> ListsSent =
        ["picture of 60000x60000", "picture behind a CgBI chunk", "truncated picture", "list with wrong fields", "list with duplicate ids"];

    /// <summary>
    /// Null when both lists were asked for and the run took the lists' failure path for
    /// <paramref name="mode"/>; otherwise what went wrong. <paramref name="log"/> is the run's log.
    /// </summary>
    public static string? Verdict(string mode, IReadOnlyCollection<string> paths, string log)
    {
        foreach (var list in new[] { PromoList, BannerList })
        {
            if (!paths.Contains(list))
            {
                return $"the game never asked for {list}";
            }
        }
        // Each line of a promo list that was read is logged as "argN:"; one that failed is left alone.
        var lines = log.Split('\n');
        var read = lines.Count(l => l.Contains("): arg", StringComparison.Ordinal));
        // A mode the server does not know is its well-behaved one.
        if (HostileServer.Modes.Contains(mode) && !ListsSent.Contains(mode))
        {
            return read == 0 ? null : $"a promo list the server never sent whole was read ({read} lines)";
        }
        var expected = mode switch
        {
            "list with wrong fields" => 8,
            "list with duplicate ids" => 4,
            _ => 1,
        };
        if (read != expected)
        {
            return $"the promo list's {expected} lines were logged as {read}";
        }
        if (mode is "picture of 60000x60000" or "picture behind a CgBI chunk")
        {
            foreach (var refusal in new[] { "CrossPromo: picture not shown: ", "CrossPromo: banner picture not shown: " })
            {
                if (!lines.Any(l => l.Contains(refusal, StringComparison.Ordinal) && l.Contains("larger than", StringComparison.Ordinal)))
                {
                    return $"no \"{refusal}\" for the oversized picture";
                }
            }
        }
        return null;
    }
}
