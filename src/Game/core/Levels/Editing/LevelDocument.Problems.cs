using Wobble.Game.Core.Levels.Rules;
using R = Wobble.Game.Core.Levels.LevelFileReader;

namespace Wobble.Game.Core.Levels.Editing;

public sealed partial class LevelDocument
{
    private IReadOnlyList<EntryProblem> _problems = [];
    private int _problemsVersion = -1;

    /// <summary>
    /// What is wrong with the present version: the reader's limits it is past (it could not be saved)
    /// and the layout rules it breaks, each on the entries it names. Worked out once per version.
    /// </summary>
    public IReadOnlyList<EntryProblem> Problems
    {
        get
        {
            if (_problemsVersion != Version)
            {
                _problems = FindProblems(Level);
                _problemsVersion = Version;
            }
            return _problems;
        }
    }

    /// <summary>How many times the problems have been worked out (once per version looked at).</summary>
    public int ProblemChecks { get; private set; }

    /// <summary>The problems that name <paramref name="e"/>.</summary>
    public IReadOnlyList<EntryProblem> ProblemsOf(EntryRef e)
    {
        var all = Problems;
        List<EntryProblem>? found = null;
        foreach (var problem in all)
        {
            if (problem.Entries.Contains(e))
            {
                (found ??= new List<EntryProblem>()).Add(problem);
            }
        }
        return found is null ? [] : found;
    }

    private IReadOnlyList<EntryProblem> FindProblems(LevelData level)
    {
        ProblemChecks++;
        var problems = Limits(level);
        if (problems.Count == 0 && Refusal(level) is { } refusal)
        {
            problems.Add(refusal);
        }
        foreach (var broken in LevelRules.Check(level).Broken)
        {
            var entries = new List<EntryRef>(broken.Entries.Count);
            foreach (var name in broken.Entries)
            {
                if (EntryRef.Parse(name) is { } e && !entries.Contains(e))
                {
                    entries.Add(e);
                }
            }
            problems.Add(new EntryProblem(entries, broken.Message));
        }
        return problems;
    }

    /// <summary>The reader's counts, each on the entries past its limit, in the reader's own words.</summary>
    private static List<EntryProblem> Limits(LevelData level)
    {
        var problems = new List<EntryProblem>();
        void Most(EntryKind kind, int count, int max)
        {
            if (count > max)
            {
                var past = Enumerable.Range(max, count - max).Select(i => new EntryRef(kind, i)).ToList();
                problems.Add(new EntryProblem(past, $"level: '{EntryRef.ListName(kind)}' may hold at most {max} entries, this one has {count}"));
            }
        }
        Most(EntryKind.Platform, level.Platforms.Count, R.MAX_PLATFORMS);
        Most(EntryKind.Hazard, level.Hazards.Count, R.MAX_HAZARDS);
        Most(EntryKind.Checkpoint, level.Checkpoints.Count, R.MAX_CHECKPOINTS);
        Most(EntryKind.Decoration, level.Decoration.Count, R.MAX_DECORATIONS);
        Most(EntryKind.Grid, level.Grids.Count, R.MAX_GRIDS);
        if (level.Platforms.Count < R.MIN_PLATFORMS)
        {
            problems.Add(new EntryProblem([], $"level: 'platforms' a level needs at least {R.MIN_PLATFORMS} platforms, this one has {level.Platforms.Count}"));
        }
        var decorations = level.Decoration.Count + level.Grids.Sum(g => g.Items.Count);
        if (level.Decoration.Count <= R.MAX_DECORATIONS && decorations > R.MAX_DECORATIONS)
        {
            var grids = Enumerable.Range(0, level.Grids.Count).Select(i => new EntryRef(EntryKind.Grid, i)).ToList();
            problems.Add(new EntryProblem(grids, $"level: 'grids' a level may hold at most {R.MAX_DECORATIONS} decorations with its grids' items, this one has {decorations}"));
        }
        if (level.Finish.Z <= level.Spawn.Z)
        {
            problems.Add(new EntryProblem([EntryRef.Finish, EntryRef.Spawn], "finish: 'position' the finish must lie ahead of the spawn point (a larger z)"));
        }
        return problems;
    }

    /// <summary>
    /// Whatever else the reader would refuse in the level as it would be saved (the file's size, a
    /// value the edits could not bring in range): its message, on the entry it names.
    /// </summary>
    private EntryProblem? Refusal(LevelData level)
    {
        try
        {
            R.Read(level.FileName, LevelFileWriter.Write(level, Header));
            return null;
        }
        catch (LevelFileError error)
        {
            var message = error.Message;
            var prefix = level.FileName + ": ";
            if (message.StartsWith(prefix, StringComparison.Ordinal))
            {
                message = message[prefix.Length..];
            }
            var name = message.Split(':', 2)[0];
            return new EntryProblem(EntryRef.Parse(name) is { } e ? [e] : [], message);
        }
    }
}
