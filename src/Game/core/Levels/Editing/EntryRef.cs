namespace Wobble.Game.Core.Levels.Editing;

/// <summary>The kinds of entry a level file holds.</summary>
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

/// <summary>One entry of a level; <see cref="ToString"/> gives the name the file's messages use.</summary>
public readonly record struct EntryRef(EntryKind Kind, int Index)
{
    public override string ToString() => Kind switch
    {
        EntryKind.Spawn => "spawn",
        EntryKind.Finish => "finish",
        EntryKind.Platform => $"platforms[{Index}]",
        EntryKind.Hazard => $"hazards[{Index}]",
        EntryKind.Checkpoint => $"checkpoints[{Index}]",
        EntryKind.Decoration => $"decoration[{Index}]",
        _ => $"grids[{Index}]",
    };

    /// <summary>The entry a message's name stands for ("platforms[3]", "spawn"), or null.</summary>
    public static EntryRef? Parse(string name)
    {
        if (name == "spawn")
        {
            return new EntryRef(EntryKind.Spawn, 0);
        }
        if (name == "finish")
        {
            return new EntryRef(EntryKind.Finish, 0);
        }
        var open = name.IndexOf('[');
        if (open <= 0 || !name.EndsWith(']') ||
            !int.TryParse(name.AsSpan(open + 1, name.Length - open - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            return null;
        }
        EntryKind? kind = name[..open] switch
        {
            "platforms" => EntryKind.Platform,
            "hazards" => EntryKind.Hazard,
            "checkpoints" => EntryKind.Checkpoint,
            "decoration" => EntryKind.Decoration,
            "grids" => EntryKind.Grid,
            _ => null,
        };
        return kind is { } k ? new EntryRef(k, index) : null;
    }
}

/// <summary>A broken rule or limit, with the entries it names.</summary>
public sealed record EntryProblem(IReadOnlyList<EntryRef> Entries, string Message);
