using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Storage;
using Wobble.Game.Core.Levels.Rules;
using Wobble.Game.Core.Runs;
using Wobble.Game.Ui;

namespace Wobble.Game.Core.Levels.Own;

/// <summary>
/// The player's own levels: any file in the data folder's "levels" folder, in the shipped levels'
/// format. Each plays as a scene "user:FILE" outside the build list, as practice, so the stored
/// current level and level count stay where they were; its best run is kept in "runs/user/FILE.run".
/// </summary>
public static class UserLevels
{
    public const string FOLDER = "levels";
    public const string SCENE_PREFIX = "user:";

    /// <summary>Most files the list reads; the rest are counted and named as left out.</summary>
    public const int MAX_LISTED = 100;

    /// <summary>Longest file name, in bytes: the run file keeps the scene name, which must fit its 256.</summary>
    public const int MAX_NAME_BYTES = 200;

    /// <summary>Most "-N" suffixes an import tries for a free name.</summary>
    private const int MAX_SUFFIX = 999;

    public static string FolderOf(string dataFolder) => Path.Combine(dataFolder, FOLDER);

    public static string SceneName(string fileName) => SCENE_PREFIX + fileName;

    public static bool IsUserScene(string scene) => scene.StartsWith(SCENE_PREFIX, StringComparison.Ordinal);

    /// <summary>
    /// Every file of the folder in name order, each read (a broken one with its reason); hidden files
    /// (a write in progress) are not levels. <paramref name="problem"/> says why the folder could not
    /// be read, <paramref name="leftOut"/> how many files were past <see cref="MAX_LISTED"/>.
    /// </summary>
    public static List<UserLevel> List(string dataFolder, out string? problem, out int leftOut)
    {
        problem = null;
        leftOut = 0;
        var folder = FolderOf(dataFolder);
        var levels = new List<UserLevel>();
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
            {
                return levels;
            }
            files = Directory.GetFiles(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{folder} could not be read: {ex.Message}";
            return levels;
        }
        var names = new List<string>();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (!name.StartsWith('.'))
            {
                names.Add(name);
            }
        }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        leftOut = Math.Max(0, names.Count - MAX_LISTED);
        for (var i = 0; i < names.Count - leftOut; i++)
        {
            levels.Add(Read(dataFolder, Path.Combine(folder, names[i])));
        }
        return levels;
    }

    /// <summary>Reads one level file with its records; never throws.</summary>
    public static UserLevel Read(string dataFolder, string path)
    {
        var name = Path.GetFileName(path);
        if (Encoding.UTF8.GetByteCount(name) > MAX_NAME_BYTES)
        {
            return new UserLevel(name, path, null, $"{name}: the file name is longer than {MAX_NAME_BYTES} bytes", null, Medal.None, null);
        }
        LevelData level;
        try
        {
            level = LevelFileReader.ReadFile(name, path);
        }
        catch (LevelFileError error)
        {
            return new UserLevel(name, path, null, error.Message, null, Medal.None, null);
        }
        var best = BestRunFile.ReadFinishTime(dataFolder, SceneName(name));
        var medal = best is { } time && level.Par is { } par ? par.MedalFor(time) : Medal.None;
        var check = LevelRules.Check(level);
        return new UserLevel(name, path, level, null, best, medal, check.Fair ? null : check.Problems[0]);
    }

    /// <summary>
    /// Imports a dropped file: refused, with nothing written, when it is too large, cannot be read,
    /// is not a usable level or breaks a layout rule.
    /// </summary>
    public static ImportResult ImportFile(string dataFolder, string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new ImportResult(null, Directory.Exists(path) ? $"{name}: a folder cannot be imported, only a level file" : $"{name}: there is no such file");
            }
            if (info.Length > LevelFileReader.MAX_FILE_BYTES)
            {
                return new ImportResult(null, $"{name}: the file is {info.Length} bytes; a level file may be at most {LevelFileReader.MAX_FILE_BYTES} bytes (1 MiB)");
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new ImportResult(null, $"{name}: the file could not be read ({ex.Message})");
        }
        return Import(dataFolder, text, name);
    }

    /// <summary>
    /// Imports level text (pasted, or a dropped file's) under a free name made from
    /// <paramref name="sourceName"/>: "NAME.json", else "NAME-2.json" and on. Refused, with nothing
    /// written, when the text is not a usable level or breaks a layout rule.
    /// </summary>
    public static ImportResult Import(string dataFolder, string? text, string sourceName)
    {
        try
        {
            var level = LevelFileReader.Read(sourceName, text);
            var check = LevelRules.Check(level);
            if (!check.Fair)
            {
                var shown = string.Join("; ", check.Problems.Take(3));
                var more = check.Problems.Count > 3 ? $" (and {check.Problems.Count - 3} more)" : string.Empty;
                return new ImportResult(null, $"{sourceName}: breaks the layout rules: {shown}{more}");
            }
        }
        catch (LevelFileError error)
        {
            return new ImportResult(null, error.Message);
        }
        var folder = FolderOf(dataFolder);
        var stem = StemOf(sourceName);
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Encoding.UTF8.GetBytes(text!);
            for (var n = 1; n <= MAX_SUFFIX; n++)
            {
                var name = n == 1 ? stem + ".json" : $"{stem}-{n}.json";
                var path = Path.Combine(folder, name);
                if (File.Exists(path) || Directory.Exists(path))
                {
                    continue;
                }
                if (WriteNew(folder, path, bytes))
                {
                    Log.Info($"Levels: imported {sourceName} as {name}");
                    return new ImportResult(Read(dataFolder, path), null);
                }
            }
            return new ImportResult(null, $"{sourceName}: {folder} holds {MAX_SUFFIX} levels of that name already; rename one");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Levels: {sourceName} could not be written to {folder} ({ex.Message})");
            return new ImportResult(null, $"{sourceName}: the levels folder {folder} cannot be written ({ex.Message}); nothing was changed");
        }
    }

    /// <summary>The name a new level is made under, before a free "-N" is added.</summary>
    public const string NEW_NAME = "new level";

    /// <summary>The level New makes: three plain platforms in a row with the finish on the last, every rule kept.</summary>
    public const string STARTER = """
        {
          // A new level: add platforms, hazards and checkpoints in the editor.
          "ambientCount": 0,
          "spawn": [0, 0, 0],
          "platforms": [
            {"type": "plain", "position": [0, -0.25, 0.5], "size": [2.6, 0.5, 3]},
            {"type": "plain", "position": [0, -0.25, 3.9], "size": [2.6, 0.5, 3]},
            {"type": "plain", "position": [0, -0.25, 7.3], "size": [2.6, 0.5, 3]}
          ],
          "hazards": [],
          "checkpoints": [],
          "finish": {"position": [0, 0, 7.8]},
          "decoration": []
        }
        """;

    /// <summary>Writes <see cref="STARTER"/> into the levels folder under a free name ("new level.json", "new level-2.json", …).</summary>
    public static ImportResult CreateNew(string dataFolder) => Import(dataFolder, STARTER, NEW_NAME + ".json");

    /// <summary>Writes a new file whole, or not at all; false when the name was taken meanwhile.</summary>
    private static bool WriteNew(string folder, string path, byte[] bytes)
    {
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = SafeFile.CreateNew(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        finally
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>A file name's stem fit to name a level file: no extension, no leading dot, at most 60 characters.</summary>
    public static string StemOf(string sourceName)
    {
        var stem = Path.GetFileNameWithoutExtension(sourceName).Trim().TrimStart('.');
        var clean = new StringBuilder();
        foreach (var c in stem)
        {
            clean.Append(char.IsControl(c) || c is '/' or '\\' ? '_' : c);
        }
        var text = clean.ToString();
        if (text.Length > 60)
        {
            text = text[..60];
        }
        return text.Length == 0 ? "level" : text;
    }

    /// <summary>Makes the level file at <paramref name="path"/> loadable as its scene; answers the scene's name.</summary>
    public static string Register(Runtime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        var scene = SceneName(Path.GetFileName(full));
        runtime.Scenes.AddOutsideBuild(scene, r => Build(r, full, scene));
        return scene;
    }

    /// <summary>
    /// Plays the level file at <paramref name="path"/> as practice: its finish, and a refusal of it,
    /// lead back to the stored current level, which it never changes.
    /// </summary>
    public static void Play(Runtime runtime, string path)
    {
        var scene = Register(runtime, path);
        GameManager.Instance.practiceLevel = scene;
        GameManager.LoadCurrentLevel();
    }

    private static void Build(Runtime runtime, string path, string scene)
    {
        LevelData level;
        try
        {
            level = LevelFileReader.ReadFile(Path.GetFileName(path), path);
        }
        catch (LevelFileError error)
        {
            Log.Error("Level refused: " + error.Message);
            runtime.CreateObject("Managers").AddComponent<ManagersCreator>();
            LevelErrorNotice.Show(runtime, error.Message);
            if (GameManager.IsAwake && GameManager.Instance.practiceLevel == scene)
            {
                // The file changed since it was listed: play goes back to the player's own level.
                GameManager.Instance.practiceLevel = null;
                GameManager.LoadCurrentLevel();
            }
            return;
        }
        LevelBuilder.Build(runtime, level, scene);
    }
}
