namespace Wobble.Engine.Platform;

/// <summary>The user's data and cache folders by the XDG rules, under the product's name.</summary>
public static class UserFolders
{
    /// <summary>$XDG_DATA_HOME (when absolute) or ~/.local/share, joined with <paramref name="product"/>.</summary>
    public static string DataFolder(string product, Func<string, string?>? environment = null) =>
        Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share"), environment), product);

    /// <summary>$XDG_CACHE_HOME (when absolute) or ~/.cache, joined with <paramref name="product"/>.</summary>
    public static string CacheFolder(string product, Func<string, string?>? environment = null) =>
        Path.Combine(Base("XDG_CACHE_HOME", ".cache", environment), product);

    /// <summary>
    /// The videos folder joined with <paramref name="product"/>: $XDG_VIDEOS_DIR when absolute, else the
    /// XDG_VIDEOS_DIR line of the desktop's user-dirs.dirs (in $XDG_CONFIG_HOME, or ~/.config), else ~/Videos.
    /// </summary>
    public static string VideosFolder(string product, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var set = environment("XDG_VIDEOS_DIR");
        if (!string.IsNullOrEmpty(set) && Path.IsPathRooted(set))
        {
            return Path.Combine(set, product);
        }
        var home = Home(environment);
        var file = Path.Combine(Base("XDG_CONFIG_HOME", ".config", environment), UserDirsFile);
        return Path.Combine(UserDir(file, "XDG_VIDEOS_DIR", home) ?? Path.Combine(home, "Videos"), product);
    }

    /// <summary>The desktop's list of the user's folders, in the config folder.</summary>
    public const string UserDirsFile = "user-dirs.dirs";

    /// <summary>A user-dirs.dirs larger than this is not the desktop's.</summary>
    public const int MaxUserDirsBytes = 64 * 1024;

    /// <summary>
    /// The folder <paramref name="name"/> names in the user-dirs file <paramref name="path"/>, or null
    /// when the file is missing, unreadable or too large, or has no usable line for it. The file is
    /// shell syntax but is never run: a line is NAME="$HOME/sub" or NAME="/absolute" (a backslash before $ " ` or
    /// itself as in the shell);
    /// $HOME is the only expansion, and a value with any other $ is passed over. The last good line wins.
    /// Never throws.
    /// </summary>
    public static string? UserDir(string path, string name, string home)
    {
        string[] lines;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxUserDirsBytes)
            {
                return null;
            }
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                continue;
            }
            if (Value(line[(name.Length + 1)..], home) is { } value)
            {
                found = value;
            }
        }
        return found;
    }

    /// <summary>A line's quoted value with $HOME put in; null when it is not one we can take whole.</summary>
    private static string? Value(string quoted, string home)
    {
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
        {
            return null;
        }
        var text = new System.Text.StringBuilder();
        var body = quoted[1..^1];
        var at = 0;
        if (body.StartsWith("$HOME", StringComparison.Ordinal) && (body.Length == 5 || body[5] == '/'))
        {
            text.Append(home.TrimEnd('/'));
            at = 5;
        }
        else if (!body.StartsWith('/'))
        {
            return null;
        }
        for (; at < body.Length; at++)
        {
            var c = body[at];
            if (c == '\\' && at + 1 < body.Length && body[at + 1] is '$' or '"' or '`' or '\\')
            {
                c = body[++at];
            }
            else if (c is '$' or '"' or '`' or '\\')
            {
                // Another expansion, a quote inside, or a command: not a plain folder.
                return null;
            }
            if (char.IsControl(c))
            {
                return null;
            }
            text.Append(c);
        }
        var value = text.ToString();
        return value.Length == 0 ? "/" : value;
    }

    private static string Base(string variable, string fallbackUnderHome, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var value = environment(variable);
        // Relative values are invalid by the rules and are ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        return Path.Combine(Home(environment), fallbackUnderHome);
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrEmpty(home)
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify)
            : home;
    }
}
