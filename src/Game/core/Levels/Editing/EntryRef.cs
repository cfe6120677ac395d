using System.Globalization;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>What an entry of a level is: the one spawn and finish, or an item of one of its lists.</summary>
public enum EntryKind
{
    Spawn,
    Platform,
    Hazard,
    Checkpoint,
    Finish,
    Decoration,
    Grid,
}

/// <summary>
/// One entry of a level: its kind and its place in its list (0 for the spawn and the finish).
/// <see cref="ToString"/> gives the name the file, the reader's messages and the rules use.
/// </summary>
public readonly record struct EntryRef(EntryKind Kind, int Index)
{
    public static readonly EntryRef Spawn = new(EntryKind.Spawn, 0);
    public static readonly EntryRef Finish = new(EntryKind.Finish, 0);

    /// <summary>The list's name in the file ("platforms"), or the field's for the spawn and the finish.</summary>
    public static string ListName(EntryKind kind) => kind switch
    {
        EntryKind.Spawn => "spawn",
        EntryKind.Finish => "finish",
        EntryKind.Platform => "platforms",
        EntryKind.Hazard => "hazards",
        EntryKind.Checkpoint => "checkpoints",
        EntryKind.Decoration => "decoration",
        EntryKind.Grid => "grids",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public override string ToString() => Kind is EntryKind.Spawn or EntryKind.Finish
        ? ListName(Kind)
        : $"{ListName(Kind)}[{Index.ToString(CultureInfo.InvariantCulture)}]";

    /// <summary>
    /// The entry a name stands for ("platforms[3]", "spawn", "hazards[0].move" counts as hazards[0]);
    /// null for a name that is none of them.
    /// </summary>
    public static EntryRef? Parse(string name)
    {
        var dot = name.IndexOf('.');
        if (dot >= 0)
        {
            name = name[..dot];
        }
        if (name == "spawn")
        {
            return Spawn;
        }
        if (name == "finish")
        {
            return Finish;
        }
        var open = name.IndexOf('[');
        if (open <= 0 || !name.EndsWith(']') ||
            !int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return null;
        }
        foreach (var kind in Enum.GetValues<EntryKind>())
        {
            if (kind is not (EntryKind.Spawn or EntryKind.Finish) && name.AsSpan(0, open).SequenceEqual(ListName(kind)))
            {
                return new EntryRef(kind, index);
            }
        }
        return null;
    }
}

/// <summary>A broken layout rule or reader limit, on the entries it names (none: the level as a whole).</summary>
public sealed record EntryProblem(IReadOnlyList<EntryRef> Entries, string Message);
