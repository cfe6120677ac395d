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

    /// <summary>$XDG_VIDEOS_DIR (when absolute) or ~/Videos, joined with <paramref name="product"/>.</summary>
    public static string VideosFolder(string product, Func<string, string?>? environment = null) =>
        Path.Combine(Base("XDG_VIDEOS_DIR", "Videos", environment), product);

    private static string Base(string variable, string fallbackUnderHome, Func<string, string?>? environment)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var value = environment(variable);
        // Relative values are invalid by the rules and are ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }
        return Path.Combine(home, fallbackUnderHome);
    }
}
