namespace Wobble.Desktop;

/// <summary>Where the level view reads its level files.</summary>
public static class LevelViewFiles
{
    /// <summary>The solution file that marks the repository's root.</summary>
    public const string SOLUTION = "WobbleWalk.sln";

    /// <summary>
    /// The repository's own assets/levels folder when <paramref name="start"/> (the executable's folder)
    /// lies inside the repository, as a build made by ./run.sh does; null otherwise.
    /// </summary>
    public static string? SourceLevelsFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var levels = Path.Combine(dir.FullName, "assets", "levels");
            if (File.Exists(Path.Combine(dir.FullName, SOLUTION)) && Directory.Exists(levels))
            {
                return levels;
            }
        }
        return null;
    }
}
