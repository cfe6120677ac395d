using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Core.Levels;

namespace Wobble.Game.Core.Runs;

/// <summary>
/// Gathers each level's records: best time from its run file, medal from its par times, attempts and
/// falls from the store. Each opening reads only the run files' opening (their time); the level files'
/// par times are read at the first opening and kept, since the shipped levels do not change while the game runs.
/// </summary>
public static class RecordsBook
{
    // Per assets folder, so that runs over other folders (the tests, the bench) never share what is kept.
    private static readonly ConditionalWeakTable<AssetStore, ConcurrentDictionary<string, ParTimes?>> Pars = new();

    public static List<LevelRecord> Read(Runtime runtime)
    {
        var records = new List<LevelRecord>();
        var pars = Pars.GetValue(runtime.Assets, _ => new ConcurrentDictionary<string, ParTimes?>(StringComparer.Ordinal));
        foreach (var file in GameScenes.LevelFiles(runtime))
        {
            var level = Path.GetFileNameWithoutExtension(file);
            var number = GameScenes.LevelNumber(level) ?? records.Count + 1;
            var best = BestRunFile.ReadFinishTime(runtime.App.DataDirectory, level);
            var medal = best is { } time && pars.GetOrAdd(file, f => ParOf(runtime, f)) is { } par ? par.MedalFor(time) : Medal.None;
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
