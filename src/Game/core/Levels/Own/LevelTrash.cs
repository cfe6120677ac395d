using System.Globalization;
using System.Text;

namespace Wobble.Game.Core.Levels.Own;

/// <summary>
/// Moves a deleted level to the desktop's trash (the user's trash folder by the freedesktop rules:
/// the file under "files", a ".trashinfo" note of where it was and when under "info"), so that a
/// delete can be undone from the file manager.
/// </summary>
public static class LevelTrash
{
    /// <summary>The user's trash folder: $XDG_DATA_HOME/Trash, else ~/.local/share/Trash.</summary>
    public static string DefaultFolder()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        }
        return Path.Combine(data, "Trash");
    }

    /// <summary>Moves <paramref name="path"/> into the trash at <paramref name="trash"/>; answers why not, or null. Never throws.</summary>
    public static string? Move(string path, string trash)
    {
        var full = Path.GetFullPath(path);
        var name = Path.GetFileName(full);
        var files = Path.Combine(trash, "files");
        var info = Path.Combine(trash, "info");
        string? note = null;
        try
        {
            if (!File.Exists(full))
            {
                return $"{name} is no longer there";
            }
            Directory.CreateDirectory(files);
            Directory.CreateDirectory(info);
            // The info note is made new first: it claims the name in the trash.
            var stem = Path.GetFileNameWithoutExtension(name);
            var extension = Path.GetExtension(name);
            var target = name;
            for (var n = 2; ; n++)
            {
                note = Path.Combine(info, target + ".trashinfo");
                if (!File.Exists(Path.Combine(files, target)) && TryCreate(note, Note(full)))
                {
                    break;
                }
                note = null;
                if (n > 10000)
                {
                    return $"the trash holds too many files named {name}";
                }
                target = $"{stem}.{n}{extension}";
            }
            var destination = Path.Combine(files, target);
            try
            {
                File.Move(full, destination, overwrite: false);
            }
            catch (IOException) when (File.Exists(full) && !File.Exists(destination))
            {
                // Another disk: copied whole, then the original removed.
                File.Copy(full, destination, overwrite: false);
                File.Delete(full);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (note is not null && File.Exists(full))
            {
                TryDelete(note);
            }
            return $"{name} could not be moved to the trash ({ex.Message}); it was kept";
        }
    }

    private static string Note(string path)
    {
        var encoded = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(path))
        {
            var c = (char)b;
            encoded.Append(char.IsAsciiLetterOrDigit(c) || c is '/' or '-' or '_' or '.' or '~' ? c.ToString() : "%" + b.ToString("X2", CultureInfo.InvariantCulture));
        }
        var date = DateTime.Now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
        return $"[Trash Info]\nPath={encoded}\nDeletionDate={date}\n";
    }

    private static bool TryCreate(string path, string text)
    {
        try
        {
            // Exclusive: a name already taken (or a link in its place) fails rather than being replaced.
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
