using System.Numerics;
using Wobble.Game.Core.Levels.Rules;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// The level being edited: one immutable <see cref="LevelData"/> per version, with a bounded undo
/// history. Every edit is one history step; a run of edits with the same merge key (a drag) is one.
/// </summary>
public sealed class LevelDocument
{
    /// <summary>Positions and sizes snap to this step, in metres.</summary>
    public const float GRID = 0.1f;

    /// <summary>The least side of a box the editor makes.</summary>
    public const float LEAST_SIZE = 0.1f;

    private readonly List<(LevelData Level, string Label)> _undo = new();
    private readonly List<(LevelData Level, string Label)> _redo = new();
    private readonly int _historyLimit;
    private object? _lastMergeKey;
    private LevelData _saved;
    private int _problemsVersion = -1;
    private List<EntryProblem> _problems = new();

    public LevelDocument(LevelData level, string? header = null, int historyLimit = 200)
    {
        Level = level;
        _saved = level;
        Header = header;
        _historyLimit = Math.Max(1, historyLimit);
    }

    public LevelData Level { get; private set; }

    public string? Header { get; }

    public int Version { get; private set; }

    public bool Dirty => !ReferenceEquals(Level, _saved);

    public void MarkSaved() => _saved = Level;

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    public void Change(string label, Func<LevelData, LevelData> change, object? mergeKey = null)
    {
        var next = change(Level);
        if (ReferenceEquals(next, Level))
        {
            return;
        }
        if (mergeKey is null || !Equals(mergeKey, _lastMergeKey) || _undo.Count == 0)
        {
            _undo.Add((Level, label));
            if (_undo.Count > _historyLimit)
            {
                _undo.RemoveAt(0);
            }
        }
        _redo.Clear();
        _lastMergeKey = mergeKey;
        Level = next;
        Version++;
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<(LevelData Level, string Label)> from, List<(LevelData Level, string Label)> to)
    {
        if (from.Count == 0)
        {
            return false;
        }
        var (level, label) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add((Level, label));
        Level = level;
        _lastMergeKey = null;
        Version++;
        return true;
    }

    public IEnumerable<EntryRef> Entries
    {
        get
        {
            var level = Level;
            yield return new EntryRef(EntryKind.Spawn, 0);
            for (var i = 0; i < level.Platforms.Count; i++)
            {
                yield return new EntryRef(EntryKind.Platform, i);
            }
            for (var i = 0; i < level.Hazards.Count; i++)
            {
                yield return new EntryRef(EntryKind.Hazard, i);
            }
            for (var i = 0; i < level.Checkpoints.Count; i++)
            {
                yield return new EntryRef(EntryKind.Checkpoint, i);
            }
            yield return new EntryRef(EntryKind.Finish, 0);
            for (var i = 0; i < level.Decoration.Count; i++)
            {
                yield return new EntryRef(EntryKind.Decoration, i);
            }
            for (var i = 0; i < level.Grids.Count; i++)
            {
                yield return new EntryRef(EntryKind.Grid, i);
            }
        }
    }

    public bool Exists(EntryRef e) => e.Index >= 0 && e.Kind switch
    {
        EntryKind.Spawn or EntryKind.Finish => e.Index == 0,
        EntryKind.Platform => e.Index < Level.Platforms.Count,
        EntryKind.Hazard => e.Index < Level.Hazards.Count,
        EntryKind.Checkpoint => e.Index < Level.Checkpoints.Count,
        EntryKind.Decoration => e.Index < Level.Decoration.Count,
        _ => e.Index < Level.Grids.Count,
    };

    public object EntryOf(EntryRef e) => e.Kind switch
    {
        EntryKind.Spawn => Level.Spawn,
        EntryKind.Finish => Level.Finish,
        EntryKind.Platform => Level.Platforms[e.Index],
        EntryKind.Hazard => Level.Hazards[e.Index],
        EntryKind.Checkpoint => Level.Checkpoints[e.Index],
        EntryKind.Decoration => Level.Decoration[e.Index],
        _ => Level.Grids[e.Index],
    };

    public Vector3 PositionOf(EntryRef e) => EntryOf(e) switch
    {
        Vector3 point => point,
        PlatformData p => p.Position,
        HazardData h => h.Position,
        DecorationData d => d.Position,
        GridData g => g.Position,
        _ => Vector3.Zero,
    };

    /// <summary>The box round the entry, to pick it by and draw the selection round.</summary>
    public Vector3 SizeOf(EntryRef e) => EntryOf(e) switch
    {
        PlatformData p => p.Size,
        DecorationData d => d.Size,
        HazardData { Type: HazardType.Hammer } h => new Vector3(2f * h.Length * MathF.Sin(h.Amplitude * MathF.PI / 180f) + 0.8f, h.Length + 0.8f, 0.8f),
        HazardData h => new Vector3(0.6f, h.Height, 0.6f),
        GridData g => new Vector3(MathF.Max(1f, MathF.Abs(g.Spacing.X) * 2f), 1f, MathF.Max(1f, MathF.Abs(g.Spacing.Y) * 2f)),
        _ => new Vector3(0.6f),
    };

    public static float Snap(float value, float step) => step <= 0 ? value : MathF.Round(value / step) * step;

    public static Vector3 Snap(Vector3 value, float step) => new(Snap(value.X, step), Snap(value.Y, step), Snap(value.Z, step));

    public EntryRef Place(EntryKind kind, Vector3 at)
    {
        var level = Level;
        switch (kind)
        {
            case EntryKind.Spawn:
            case EntryKind.Finish:
                var marker = new EntryRef(kind, 0);
                Move(marker, at);
                return marker;
            case EntryKind.Platform:
                var platform = new PlatformData { Kind = PlatformKind.Plain, Position = new Vector3(at.X, level.Spawn.Y - 0.25f, at.Z), Size = new Vector3(2.6f, 0.5f, 2f) };
                Change("Place a platform", l => l with { Platforms = [.. l.Platforms, platform] });
                return new EntryRef(kind, Level.Platforms.Count - 1);
            case EntryKind.Hazard:
                var hazard = new HazardData { Type = HazardType.Hammer, Position = new Vector3(at.X, level.Spawn.Y + 0.8f, at.Z) };
                Change("Place a hazard", l => l with { Hazards = [.. l.Hazards, hazard] });
                return new EntryRef(kind, Level.Hazards.Count - 1);
            case EntryKind.Checkpoint:
                var point = new Vector3(at.X, level.Spawn.Y, at.Z);
                Change("Place a checkpoint", l => l with { Checkpoints = [.. l.Checkpoints, point] });
                return new EntryRef(kind, Level.Checkpoints.Count - 1);
            case EntryKind.Decoration:
                var item = new DecorationData { Shape = "box", Position = at };
                Change("Place a decoration", l => l with { Decoration = [.. l.Decoration, item] });
                return new EntryRef(kind, Level.Decoration.Count - 1);
            default:
                throw new ArgumentException($"{kind} cannot be placed", nameof(kind));
        }
    }

    public void Move(EntryRef e, Vector3 to, object? mergeKey = null)
    {
        var limit = LevelFileReader.MAX_POSITION;
        to = Vector3.Clamp(to, new Vector3(-limit), new Vector3(limit));
        object moved = EntryOf(e) switch
        {
            Vector3 => to,
            PlatformData p => p with { Position = to },
            HazardData h => h with { Position = to },
            DecorationData d => d with { Position = to },
            GridData g => g with { Position = to },
            var other => other,
        };
        Replace(e, moved, $"Move {e}", mergeKey);
    }

    public void Resize(EntryRef e, Vector3 size, object? mergeKey = null)
    {
        size = Vector3.Clamp(size, new Vector3(LEAST_SIZE), new Vector3(LevelFileReader.MAX_SIZE));
        object resized = EntryOf(e) switch
        {
            PlatformData p => p with { Size = size },
            DecorationData d => d with { Size = size },
            HazardData { Type: HazardType.Hammer } h => h with { Length = Math.Clamp(size.Y - 0.8f, 0.5f, 10f) },
            HazardData h => h with { Height = Math.Clamp(size.Y, 0.5f, 10f) },
            var other => other,
        };
        Replace(e, resized, $"Resize {e}", mergeKey);
    }

    public EntryRef Duplicate(EntryRef e)
    {
        var past = new Vector3(0f, 0f, SizeOf(e).Z + 0.3f);
        switch (EntryOf(e))
        {
            case PlatformData p:
                Change($"Duplicate {e}", l => l with { Platforms = [.. l.Platforms, p with { Position = p.Position + past }] });
                return new EntryRef(e.Kind, Level.Platforms.Count - 1);
            case HazardData h:
                Change($"Duplicate {e}", l => l with { Hazards = [.. l.Hazards, h with { Position = h.Position + past }] });
                return new EntryRef(e.Kind, Level.Hazards.Count - 1);
            case DecorationData d:
                Change($"Duplicate {e}", l => l with { Decoration = [.. l.Decoration, d with { Position = d.Position + past }] });
                return new EntryRef(e.Kind, Level.Decoration.Count - 1);
            case GridData g:
                Change($"Duplicate {e}", l => l with { Grids = [.. l.Grids, g with { Position = g.Position + past }] });
                return new EntryRef(e.Kind, Level.Grids.Count - 1);
            case Vector3 point when e.Kind == EntryKind.Checkpoint:
                Change($"Duplicate {e}", l => l with { Checkpoints = [.. l.Checkpoints, point + past] });
                return new EntryRef(e.Kind, Level.Checkpoints.Count - 1);
            default:
                return e;
        }
    }

    public bool CanDelete(EntryRef e) => e.Kind is not (EntryKind.Spawn or EntryKind.Finish) && Exists(e);

    public bool Delete(EntryRef e)
    {
        if (!CanDelete(e))
        {
            return false;
        }
        var i = e.Index;
        Change($"Delete {e}", l => e.Kind switch
        {
            EntryKind.Platform => l with { Platforms = Without(l.Platforms, i) },
            EntryKind.Hazard => l with { Hazards = Without(l.Hazards, i) },
            EntryKind.Checkpoint => l with { Checkpoints = Without(l.Checkpoints, i) },
            EntryKind.Decoration => l with { Decoration = Without(l.Decoration, i) },
            _ => l with { Grids = Without(l.Grids, i) },
        });
        return true;
    }

    public void Replace(EntryRef e, object entry, string label, object? mergeKey = null)
    {
        if (!Exists(e) || Equals(entry, EntryOf(e)))
        {
            return;
        }
        var i = e.Index;
        Change(label, l => (e.Kind, entry) switch
        {
            (EntryKind.Spawn, Vector3 v) => l with { Spawn = v },
            (EntryKind.Finish, Vector3 v) => l with { Finish = v },
            (EntryKind.Checkpoint, Vector3 v) => l with { Checkpoints = With(l.Checkpoints, i, v) },
            (EntryKind.Platform, PlatformData p) => l with { Platforms = With(l.Platforms, i, p) },
            (EntryKind.Hazard, HazardData h) => l with { Hazards = With(l.Hazards, i, h) },
            (EntryKind.Decoration, DecorationData d) => l with { Decoration = With(l.Decoration, i, d) },
            (EntryKind.Grid, GridData g) => l with { Grids = With(l.Grids, i, g) },
            _ => throw new ArgumentException($"{entry.GetType().Name} is not an entry of {e}", nameof(entry)),
        }, mergeKey);
    }

    private static List<T> With<T>(IReadOnlyList<T> list, int index, T value)
    {
        var copy = list.ToList();
        copy[index] = value;
        return copy;
    }

    private static List<T> Without<T>(IReadOnlyList<T> list, int index)
    {
        var copy = list.ToList();
        copy.RemoveAt(index);
        return copy;
    }

    /// <summary>The layout rules and the reader's limits broken by the current version.</summary>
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

    public IReadOnlyList<EntryProblem> ProblemsOf(EntryRef e) => Problems.Where(p => p.Entries.Contains(e)).ToList();

    private static List<EntryProblem> FindProblems(LevelData level)
    {
        var found = new List<EntryProblem>();
        try
        {
            LevelFileReader.Read(level.FileName, LevelFileWriter.Write(level));
        }
        catch (LevelFileError error)
        {
            var message = error.Message.StartsWith(level.FileName + ": ", StringComparison.Ordinal) ? error.Message[(level.FileName.Length + 2)..] : error.Message;
            found.Add(new EntryProblem(NamesIn(message), message));
            return found;
        }
        foreach (var message in LevelRules.Check(level).Problems)
        {
            found.Add(new EntryProblem(NamesIn(message), message));
        }
        return found;
    }

    /// <summary>The entries a message names before its first colon ("platforms[1] and platforms[2]: …").</summary>
    private static List<EntryRef> NamesIn(string message)
    {
        var head = message.IndexOf(": ", StringComparison.Ordinal) is var colon and > 0 ? message[..colon] : message;
        var names = new List<EntryRef>();
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(head, @"(spawn|finish|(platforms|hazards|checkpoints|decoration|grids)\[\d+\])"))
        {
            if (EntryRef.Parse(m.Value) is { } e && !names.Contains(e))
            {
                names.Add(e);
            }
        }
        return names;
    }
}
