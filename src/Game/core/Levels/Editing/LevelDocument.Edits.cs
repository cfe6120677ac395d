using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Game.LevelObjects;

namespace Wobble.Game.Core.Levels.Editing;

public sealed partial class LevelDocument
{
    /// <summary>A new platform's size: a wide, plain step.</summary>
    public static readonly Vector3 NewPlatformSize = new(2.6f, 0.5f, 2f);

    /// <summary>
    /// Rounds <paramref name="value"/> to the nearest multiple of <paramref name="step"/>, as the
    /// shortest decimal of it where the step is a tenth or such (3.7, not 3.7000000476); a step of 0
    /// or less leaves it.
    /// </summary>
    public static float Snap(float value, float step)
    {
        if (!(step > 0) || !float.IsFinite(value))
        {
            return value;
        }
        var n = Math.Round((double)value / step, MidpointRounding.AwayFromZero);
        var perUnit = Math.Round(1.0 / step);
        return perUnit >= 1 && Math.Abs(perUnit * step - 1.0) < 1e-6 ? (float)(n / perUnit) : (float)(n * step);
    }

    /// <summary><see cref="Snap(float, float)"/> on each coordinate.</summary>
    public static Vector3 Snap(Vector3 value, float step) => new(Snap(value.X, step), Snap(value.Y, step), Snap(value.Z, step));

    private Vector3 SnapVec(Vector3 v) => Snapping ? new Vector3(Snap(v.X, GRID), Snap(v.Y, GRID), Snap(v.Z, GRID)) : v;

    /// <summary>
    /// Adds a new entry of <paramref name="kind"/> at <paramref name="at"/> (snapped), with defaults that
    /// make sense there: a plain platform <see cref="NewPlatformSize"/> with its top at the spawn's
    /// height, a swinging hammer, a checkpoint, a box decoration, a grid of four boxes. The spawn and
    /// the finish are never added: the one there is moves.
    /// </summary>
    public EntryRef Place(EntryKind kind, Vector3 at)
    {
        at = LevelFit.Position(SnapVec(at));
        var spawn = Level.Spawn;
        switch (kind)
        {
            case EntryKind.Spawn:
            case EntryKind.Finish:
                {
                    var e = new EntryRef(kind, 0);
                    Move(e, at);
                    return e;
                }
            case EntryKind.Platform:
                {
                    var e = new EntryRef(kind, Level.Platforms.Count);
                    var platform = new PlatformData { Kind = PlatformKind.Plain, Size = NewPlatformSize, Position = new Vector3(at.X, spawn.Y - NewPlatformSize.Y / 2, at.Z) };
                    Change($"Place {e}", l => l with { Platforms = Adding(l.Platforms, LevelFit.Platform(platform)) });
                    return e;
                }
            case EntryKind.Hazard:
                {
                    var e = new EntryRef(kind, Level.Hazards.Count);
                    var hammer = new HazardData { Type = HazardType.Hammer, Mode = HammerMode.Swing, Position = new Vector3(at.X, spawn.Y + 1f, at.Z), Period = 3.4f, Amplitude = 55f, Length = 2.8f };
                    Change($"Place {e}", l => l with { Hazards = Adding(l.Hazards, LevelFit.Hazard(hammer)) });
                    return e;
                }
            case EntryKind.Checkpoint:
                {
                    var e = new EntryRef(kind, Level.Checkpoints.Count);
                    Change($"Place {e}", l => l with { Checkpoints = Adding(l.Checkpoints, new Vector3(at.X, spawn.Y, at.Z)) });
                    return e;
                }
            case EntryKind.Decoration:
                {
                    var e = new EntryRef(kind, Level.Decoration.Count);
                    var box = new DecorationData { Shape = "box", Position = at, Size = Vector3.One, Color = Color.FromHex("#9AA0A6") };
                    Change($"Place {e}", l => l with { Decoration = Adding(l.Decoration, box) });
                    return e;
                }
            case EntryKind.Grid:
                {
                    var e = new EntryRef(kind, Level.Grids.Count);
                    var item = new DecorationData { Shape = "box", Size = Vector3.One, Color = Color.FromHex("#9AA0A6") };
                    var grid = new GridData { Position = at, Spacing = new Vector2(2f, 2f), Constraint = Constraint.FixedColumnCount, ConstraintCount = 2, Items = [item, item, item, item] };
                    Change($"Place {e}", l => l with { Grids = Adding(l.Grids, grid) });
                    return e;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>
    /// Moves the entry's position to <paramref name="to"/>, snapped (a platform by its top, so that a
    /// platform level with the spawn stays so) and kept within the file's limits.
    /// </summary>
    public void Move(EntryRef e, Vector3 to, object? mergeKey = null)
    {
        Need(e);
        var entry = EntryOf(e);
        var now = PositionOf(e);
        // A coordinate that is no number (a ray parallel to the ground) keeps the one there is.
        to = new Vector3(float.IsNaN(to.X) ? now.X : to.X, float.IsNaN(to.Y) ? now.Y : to.Y, float.IsNaN(to.Z) ? now.Z : to.Z);
        Vector3 place;
        if (entry is PlatformData p && Snapping)
        {
            var half = p.Size.Y / 2;
            place = new Vector3(Snap(to.X, GRID), Snap(to.Y + half, GRID) - half, Snap(to.Z, GRID));
        }
        else
        {
            place = SnapVec(to);
        }
        place = LevelFit.Position(place);
        if (place == now)
        {
            return;
        }
        object moved = entry switch
        {
            Vector3 => place,
            PlatformData platform => platform with { Position = place },
            HazardData hazard => hazard with { Position = place },
            DecorationData decoration => decoration with { Position = place },
            GridData grid => grid with { Position = place },
            _ => throw new InvalidOperationException(),
        };
        Change($"Move {e}", l => With(l, e, moved), mergeKey);
    }

    /// <summary>Platforms and decorations can be resized; the rest take their size from their fields.</summary>
    public bool CanResize(EntryRef e) => Exists(e) && e.Kind is EntryKind.Platform or EntryKind.Decoration;

    /// <summary>
    /// Gives a platform or a decoration <paramref name="size"/>, snapped and kept from
    /// <see cref="MIN_SIZE"/> to the file's largest side. A platform keeps its top (level with the
    /// spawn stays level) and its middle in x and z; a decoration keeps its centre. Other entries stay.
    /// </summary>
    public void Resize(EntryRef e, Vector3 size, object? mergeKey = null)
    {
        if (!CanResize(e))
        {
            return;
        }
        size = LevelFit.Size(SnapVec(size), MIN_SIZE);
        object resized;
        if (EntryOf(e) is PlatformData p)
        {
            if (size == p.Size)
            {
                return;
            }
            var top = p.Position.Y + p.Size.Y / 2;
            resized = p with { Size = size, Position = LevelFit.Position(p.Position with { Y = top - size.Y / 2 }) };
        }
        else
        {
            var d = (DecorationData)EntryOf(e);
            if (size == d.Size)
            {
                return;
            }
            resized = d with { Size = size };
        }
        Change($"Resize {e}", l => With(l, e, resized), mergeKey);
    }

    /// <summary>Everything but the spawn and the finish can be duplicated and deleted: a level has one of each.</summary>
    public bool CanDuplicate(EntryRef e) => Exists(e) && e.Kind is not (EntryKind.Spawn or EntryKind.Finish);

    public bool CanDelete(EntryRef e) => CanDuplicate(e);

    /// <summary>
    /// A copy of the entry placed just past it along z (<see cref="DUPLICATE_GAP"/> after its box),
    /// added at the end of its list; answers the copy, or <paramref name="e"/> itself for the spawn and the finish.
    /// </summary>
    public EntryRef Duplicate(EntryRef e)
    {
        if (!CanDuplicate(e))
        {
            return e;
        }
        var shift = new Vector3(0, 0, Snapping ? Snap(BoxOf(e).Size.Z + DUPLICATE_GAP, GRID) : BoxOf(e).Size.Z + DUPLICATE_GAP);
        var copy = new EntryRef(e.Kind, CountOf(Level, e.Kind));
        var at = LevelFit.Position(PositionOf(e) + shift);
        Change($"Duplicate {e}", l => e.Kind switch
        {
            EntryKind.Platform => l with { Platforms = Adding(l.Platforms, l.Platforms[e.Index] with { Position = at }) },
            EntryKind.Hazard => l with { Hazards = Adding(l.Hazards, l.Hazards[e.Index] with { Position = at }) },
            EntryKind.Checkpoint => l with { Checkpoints = Adding(l.Checkpoints, at) },
            EntryKind.Decoration => l with { Decoration = Adding(l.Decoration, l.Decoration[e.Index] with { Position = at }) },
            _ => l with { Grids = Adding(l.Grids, l.Grids[e.Index] with { Position = at }) },
        });
        return copy;
    }

    /// <summary>Removes the entry (the ones after it in its list move up one); answers false, changing nothing, when it cannot be deleted.</summary>
    public bool Delete(EntryRef e)
    {
        if (!CanDelete(e))
        {
            return false;
        }
        Change($"Delete {e}", l => e.Kind switch
        {
            EntryKind.Platform => l with { Platforms = Without(l.Platforms, e.Index) },
            EntryKind.Hazard => l with { Hazards = Without(l.Hazards, e.Index) },
            EntryKind.Checkpoint => l with { Checkpoints = Without(l.Checkpoints, e.Index) },
            EntryKind.Decoration => l with { Decoration = Without(l.Decoration, e.Index) },
            _ => l with { Grids = Without(l.Grids, e.Index) },
        });
        return true;
    }

    /// <summary>
    /// Puts <paramref name="entry"/> (of the entry's own type: PlatformData, HazardData,
    /// DecorationData, GridData, or a Vector3 for a marker) in the entry's place, brought within what
    /// the file holds (numbers into the reader's ranges, a colour to the file's 8 bits a channel, a
    /// geyser without a hammer's fields). The side panel's field edits.
    /// </summary>
    public void Replace(EntryRef e, object entry, string label, object? mergeKey = null)
    {
        Need(e);
        object fitted = (e.Kind, entry) switch
        {
            (EntryKind.Spawn or EntryKind.Finish or EntryKind.Checkpoint, Vector3 v) => LevelFit.Position(v),
            (EntryKind.Platform, PlatformData p) => LevelFit.Platform(p),
            (EntryKind.Hazard, HazardData h) => LevelFit.Hazard(h),
            (EntryKind.Decoration, DecorationData d) => LevelFit.Decoration(d, inGrid: false),
            (EntryKind.Grid, GridData g) => LevelFit.Grid(g),
            _ => throw new ArgumentException($"{e} cannot hold a {entry?.GetType().Name ?? "null"}", nameof(entry)),
        };
        if (Same(fitted, EntryOf(e)))
        {
            return;
        }
        Change(label, l => With(l, e, fitted), mergeKey);
    }

    /// <summary>Sets the level-wide fields (the theme, the par times) as one step.</summary>
    public void SetLevel(string label, int theme, Runs.ParTimes? par, object? mergeKey = null)
    {
        theme = Math.Clamp(theme, 0, LevelFileReader.THEMES - 1);
        par = par is { } p ? LevelFit.Par(p) : null;
        if (theme == Level.AmbientCount && par == Level.Par)
        {
            return;
        }
        Change(label, l => l with { AmbientCount = theme, Par = par }, mergeKey);
    }

    /// <summary>Equal entries; a grid's by its items too, which its record holds by reference.</summary>
    private static bool Same(object a, object b) => a is GridData x && b is GridData y
        ? (x with { Items = [] }).Equals(y with { Items = [] }) && x.Items.SequenceEqual(y.Items)
        : a.Equals(b);

    private static LevelData With(LevelData l, EntryRef e, object entry) => e.Kind switch
    {
        EntryKind.Spawn => l with { Spawn = (Vector3)entry },
        EntryKind.Finish => l with { Finish = (Vector3)entry },
        EntryKind.Platform => l with { Platforms = Replacing(l.Platforms, e.Index, (PlatformData)entry) },
        EntryKind.Hazard => l with { Hazards = Replacing(l.Hazards, e.Index, (HazardData)entry) },
        EntryKind.Checkpoint => l with { Checkpoints = Replacing(l.Checkpoints, e.Index, (Vector3)entry) },
        EntryKind.Decoration => l with { Decoration = Replacing(l.Decoration, e.Index, (DecorationData)entry) },
        _ => l with { Grids = Replacing(l.Grids, e.Index, (GridData)entry) },
    };

    private static IReadOnlyList<T> Adding<T>(IReadOnlyList<T> list, T item)
    {
        var copy = new List<T>(list.Count + 1);
        copy.AddRange(list);
        copy.Add(item);
        return copy;
    }

    private static IReadOnlyList<T> Replacing<T>(IReadOnlyList<T> list, int index, T item)
    {
        var copy = list.ToList();
        copy[index] = item;
        return copy;
    }

    private static IReadOnlyList<T> Without<T>(IReadOnlyList<T> list, int index)
    {
        var copy = list.ToList();
        copy.RemoveAt(index);
        return copy;
    }
}
