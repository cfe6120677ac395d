using Wobble.Engine.Core;
using Wobble.Game.Core.Levels;

namespace Wobble.Game.Core.Runs;

/// <summary>Gathers each level's records: best time from its run file, medal from its par times, attempts and falls from the store.</summary>
public static class RecordsBook
{
    public static List<LevelRecord> Read(Runtime runtime)
    {
        var records = new List<LevelRecord>();
        foreach (var file in GameScenes.LevelFiles(runtime))
        {
            var level = Path.GetFileNameWithoutExtension(file);
            var number = GameScenes.LevelNumber(level) ?? records.Count + 1;
            var best = BestRunFile.ReadFinishTime(runtime.App.DataDirectory, level);
            var medal = best is { } time && ParOf(runtime, file) is { } par ? par.MedalFor(time) : Medal.None;
            records.Add(new LevelRecord(level, number, best, medal, Prefs.Attempts(level), Prefs.Falls(level)));
        }
        return records;
    }

    /// <summary>A level file's par times; none when it gives none or cannot be read (its own load says why).</summary>
    private static ParTimes? ParOf(Runtime runtime, string file)
    {
        try
        {
            return LevelFileReader.Read(Path.GetFileName(file), runtime.Assets.LoadText(file)).Par;
        }
        catch (LevelFileError)
        {
            return null;
        }
    }
}
