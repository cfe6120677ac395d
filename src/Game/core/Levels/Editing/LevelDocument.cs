using System.Numerics;
using Wobble.Game.Core.Levels.Rules;
using Wobble.Game.LevelObjects;
using Wobble.Game.Templates;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// A level being edited: one immutable <see cref="LevelData"/> snapshot per version, a bounded
/// history of them for undo and redo, the edits the editor makes (snapped to <see cref="GRID"/> and
/// kept within what the level file reader takes) and the problems of the present version: the
/// layout rules it breaks and the reader's limits it is past, each on the entries it names.
/// </summary>
public sealed partial class LevelDocument
{
    /// <summary>The step positions and sizes snap to, metres.</summary>
    public const float GRID = 0.1f;

    /// <summary>The least side a resize leaves a platform or a decoration, metres.</summary>
    public const float MIN_SIZE = GRID;

    /// <summary>The room a duplicate leaves after its original along z, metres: a step any player takes.</summary>
    public const float DUPLICATE_GAP = 0.3f;

    /// <summary>The box a marker (the spawn, a checkpoint, the finish) is picked by: about a standing figure's feet and shins.</summary>
    public static readonly Vector3 MarkerSize = new(0.6f, 0.4f, 0.6f);

    private readonly record struct Step(LevelData Level, string Label);

    private readonly List<Step> _undo = new();
    private readonly List<Step> _redo = new();
    private object? _mergeKey;
    private LevelData _saved;

    public LevelDocument(LevelData level, string? header = null, int historyLimit = 200)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentOutOfRangeException.ThrowIfLessThan(historyLimit, 1);
        Level = level;
        Header = header;
        HistoryLimit = historyLimit;
        _saved = level;
    }

    /// <summary>The present version of the level.</summary>
    public LevelData Level { get; private set; }

    /// <summary>The comment block the file opened with; written again on save.</summary>
    public string? Header { get; }

    /// <summary>Most undo steps kept; the oldest goes when a new one would pass it.</summary>
    public int HistoryLimit { get; }

    /// <summary>Changes on every edit, undo and redo, and never comes back to an earlier number.</summary>
    public int Version { get; private set; }

    /// <summary>The present version differs from the one last saved or opened.</summary>
    public bool Dirty => !ReferenceEquals(Level, _saved);

    /// <summary>Whether edits snap positions and sizes to <see cref="GRID"/> (the editor turns it off while Alt is held).</summary>
    public bool Snapping { get; set; } = true;

    /// <summary>The present version is the one on disk now.</summary>
    public void MarkSaved()
    {
        _saved = Level;
        // A drag that goes on after a save starts a step of its own, so undo comes back to what was saved.
        _mergeKey = null;
    }

    /// <summary>
    /// Makes one history step of <paramref name="change"/>; consecutive changes with the same
    /// non-null <paramref name="mergeKey"/> make one step (a drag), labelled by the first. A change
    /// that answers the level it was given changes nothing.
    /// </summary>
    public void Change(string label, Func<LevelData, LevelData> change, object? mergeKey = null)
    {
        var next = change(Level) ?? throw new InvalidOperationException($"{label}: the change gave no level");
        if (ReferenceEquals(next, Level))
        {
            return;
        }
        var merge = mergeKey is not null && _mergeKey is not null && Equals(mergeKey, _mergeKey) && _undo.Count > 0;
        if (!merge)
        {
            _undo.Add(new Step(Level, label));
            if (_undo.Count > HistoryLimit)
            {
                _undo.RemoveAt(0);
            }
        }
        _redo.Clear();
        _mergeKey = mergeKey;
        Level = next;
        Version++;
    }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>The label of the step <see cref="Undo"/> takes back, or null.</summary>
    public string? UndoLabel => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? RedoLabel => _redo.Count > 0 ? _redo[^1].Label : null;

    /// <summary>Undo and redo steps kept now.</summary>
    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    public bool Undo() => Shift(_undo, _redo);

    public bool Redo() => Shift(_redo, _undo);

    private bool Shift(List<Step> from, List<Step> to)
    {
        if (from.Count == 0)
        {
            return false;
        }
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(new Step(Level, step.Label));
        Level = step.Level;
        _mergeKey = null;
        Version++;
        return true;
    }

    // ---- entries ----------------------------------------------------------------------------

    /// <summary>Every entry of the present version: the spawn, the lists in file order, the finish among them.</summary>
    public IEnumerable<EntryRef> Entries
    {
        get
        {
            var level = Level;
            yield return EntryRef.Spawn;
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
            yield return EntryRef.Finish;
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

    public bool Exists(EntryRef e) => e.Kind switch
    {
        EntryKind.Spawn or EntryKind.Finish => e.Index == 0,
        _ => e.Index >= 0 && e.Index < CountOf(Level, e.Kind),
    };

    private static int CountOf(LevelData level, EntryKind kind) => kind switch
    {
        EntryKind.Platform => level.Platforms.Count,
        EntryKind.Hazard => level.Hazards.Count,
        EntryKind.Checkpoint => level.Checkpoints.Count,
        EntryKind.Decoration => level.Decoration.Count,
        EntryKind.Grid => level.Grids.Count,
        _ => 1,
    };

    /// <summary>The PlatformData, HazardData, DecorationData, GridData or (markers) Vector3 behind <paramref name="e"/>.</summary>
    public object EntryOf(EntryRef e)
    {
        Need(e);
        var level = Level;
        return e.Kind switch
        {
            EntryKind.Spawn => level.Spawn,
            EntryKind.Finish => level.Finish,
            EntryKind.Platform => level.Platforms[e.Index],
            EntryKind.Hazard => level.Hazards[e.Index],
            EntryKind.Checkpoint => level.Checkpoints[e.Index],
            EntryKind.Decoration => level.Decoration[e.Index],
            _ => level.Grids[e.Index],
        };
    }

    /// <summary>Where the entry stands: the position its file gives (a box's centre, a hammer's lowest head, a vent, a marker's feet).</summary>
    public Vector3 PositionOf(EntryRef e) => EntryOf(e) switch
    {
        Vector3 v => v,
        PlatformData p => p.Position,
        HazardData h => h.Position,
        DecorationData d => d.Position,
        GridData g => g.Position,
        _ => throw new InvalidOperationException(),
    };

    /// <summary>
    /// The size of the box round <see cref="PositionOf"/> to pick and outline the entry by: a platform's
    /// or a decoration's size, the box a hazard's reach sweeps (held symmetric about its position), a
    /// small box for a marker, a grid's laid-out items.
    /// </summary>
    public Vector3 SizeOf(EntryRef e)
    {
        var (centre, size) = BoxOf(e);
        var offset = Vector3.Abs(centre - PositionOf(e));
        return size + 2 * offset;
    }

    /// <summary>The tightest box about the entry: its centre and size (a geyser's box rises from its vent).</summary>
    public (Vector3 Centre, Vector3 Size) BoxOf(EntryRef e)
    {
        switch (EntryOf(e))
        {
            case Vector3 v:
                return (v + new Vector3(0, MarkerSize.Y / 2, 0), MarkerSize);
            case PlatformData p:
                return (p.Position, p.Size);
            case DecorationData d:
                return (d.Position, Vector3.Abs(d.Size));
            case HazardData { Type: HazardType.Geyser } g:
                return (g.Position + new Vector3(0, g.Height / 2, 0), new Vector3(2 * HazardTemplates.COLUMN_RADIUS, g.Height, 2 * HazardTemplates.COLUMN_RADIUS));
            case HazardData h:
                {
                    var angle = h.Amplitude * MathF.PI / 180f;
                    var r = HazardTemplates.HEAD_DIAMETER / 2;
                    var across = h.Length * MathF.Sin(angle) + HazardTemplates.HEAD_LENGTH / 2;
                    var rise = h.Length * (1 - MathF.Cos(angle));
                    var yaw = h.Yaw * MathF.PI / 180f;
                    var (cos, sin) = (MathF.Abs(MathF.Cos(yaw)), MathF.Abs(MathF.Sin(yaw)));
                    var size = new Vector3(2 * (cos * across + sin * r), rise + 2 * r, 2 * (sin * across + cos * r));
                    return (h.Position + new Vector3(0, rise / 2, 0), size);
                }
            case GridData grid:
                {
                    var n = Math.Max(1, grid.Items.Count);
                    var fixedCount = Math.Max(1, grid.ConstraintCount);
                    var (columns, rows) = grid.Constraint == Constraint.FixedColumnCount
                        ? (Math.Min(fixedCount, n), (n + fixedCount - 1) / fixedCount)
                        : ((n + fixedCount - 1) / fixedCount, Math.Min(fixedCount, n));
                    var item = grid.Items.Count == 0 ? Vector3.One : grid.Items.Select(i => Vector3.Abs(i.Size)).Aggregate(Vector3.Max);
                    if (grid.AdjustLocalScale)
                    {
                        item *= Vector3.Abs(grid.LocalScale);
                    }
                    return (grid.Position, new Vector3((columns - 1) * MathF.Abs(grid.Spacing.X) + item.X, item.Y, (rows - 1) * MathF.Abs(grid.Spacing.Y) + item.Z));
                }
            default:
                throw new InvalidOperationException();
        }
    }

    private void Need(EntryRef e)
    {
        if (!Exists(e))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e, $"{e} is not an entry of the level");
        }
    }
}
