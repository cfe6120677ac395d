using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Game.Core.Levels.Rules;

namespace Wobble.Game.Core.Levels.Editing;

public sealed partial class LevelEditor
{
    /// <summary>The side of a resize handle's box, metres.</summary>
    public const float HANDLE = 0.3f;

    /// <summary>A press and drag in progress: on an entry (a move), on a handle (a resize) or on empty space (the camera turns).</summary>
    private sealed record DragState(EntryRef? Entry, object MergeKey, Vector3 Grab, Vector3 StartPosition, Vector3 StartSize, int? Handle, float HandleStart);

    private DragState? _drag;

    /// <summary>Whether the shortcuts list is on show.</summary>
    public bool ShortcutsShown { get; private set; }

    /// <summary>The camera as it was last placed: pixels to rays and back.</summary>
    public EditorView View => new(Camera.Node.Position, Camera.Node.Rotation, FIELD_OF_VIEW, Runtime.Input.WindowSize);

    /// <summary>The window pixel at the middle of an entry's box; null when it is behind the camera.</summary>
    public Vector2? ScreenPointOf(EntryRef entry) => Document is { } d && d.Exists(entry) ? View.Project(CentreOf(d, entry)) : null;

    /// <summary>The window pixel of a resize handle of the selected entry (axis 0 x, 1 y, 2 z).</summary>
    public Vector2? HandlePoint(int axis) =>
        Document is { } d && Selected is { } s ? Handles(d, s).Where(h => h.Axis == axis).Select(h => View.Project(h.Centre)).FirstOrDefault() : null;

    /// <summary>The middle of the box an entry is picked by: a hammer's reach hangs from its pivot, a geyser's column rises from its vent.</summary>
    public static Vector3 CentreOf(LevelDocument document, EntryRef e) => document.BoxOf(e).Centre;

    /// <summary>The tightest box about the entry: the one it is picked by and outlined with.</summary>
    public static Vector3 SizeOf(LevelDocument document, EntryRef e) => document.BoxOf(e).Size;

    /// <summary>The axes an entry is resized along by its handles: platforms in width and length, decorations every way; hazards by their fields.</summary>
    private static int[] ResizeAxes(EntryKind kind) => kind switch
    {
        EntryKind.Platform => [0, 2],
        EntryKind.Decoration => [0, 1, 2],
        _ => [],
    };

    private static IEnumerable<(int Axis, Vector3 Centre)> Handles(LevelDocument document, EntryRef e)
    {
        var centre = CentreOf(document, e);
        var half = SizeOf(document, e) * 0.5f;
        foreach (var axis in ResizeAxes(e.Kind))
        {
            // Beyond the face, at the top of the box, where the camera from above sees it.
            var offset = new Vector3(0f, axis == 1 ? 0f : half.Y, 0f);
            offset[axis] = half[axis] + HANDLE * 0.8f;
            yield return (axis, centre + offset);
        }
    }

    private void Keys(InputState input)
    {
        var control = input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl);
        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        if (input.WentDown(Key.Escape))
        {
            if (Selected is not null)
            {
                Select(null);
            }
            else
            {
                AskLeave();
            }
            return;
        }
        if (input.WentDown(Key.F1))
        {
            ShortcutsShown = !ShortcutsShown;
        }
        if (Document is null)
        {
            return;
        }
        if (control && input.WentDown(Key.Z))
        {
            if (shift)
            {
                Redo();
            }
            else
            {
                Undo();
            }
        }
        else if (control && input.WentDown(Key.Y))
        {
            Redo();
        }
        else if (control && input.WentDown(Key.S))
        {
            Save();
        }
        else if (control && input.WentDown(Key.D))
        {
            Duplicate();
        }
        else if (input.WentDown(Key.Delete) || input.WentDown(Key.Backspace))
        {
            DeleteSelected();
        }
        else if (!control && input.WentDown(Key.P))
        {
            Play();
        }
        else if (!control)
        {
            for (var i = 0; i < PlaceKeys.Length; i++)
            {
                if (input.WentDown(PlaceKeys[i].Key))
                {
                    PlaceAhead(PlaceKeys[i].Kind);
                }
            }
        }
    }

    private static readonly (Key Key, EntryKind Kind)[] PlaceKeys =
    [
        (Key.D1, EntryKind.Platform), (Key.D2, EntryKind.Hazard), (Key.D3, EntryKind.Checkpoint), (Key.D4, EntryKind.Decoration),
    ];

    public void Undo()
    {
        if (Document?.Undo() == true)
        {
            KeepSelectionValid();
            Say(string.Empty, problem: false);
        }
    }

    public void Redo()
    {
        if (Document?.Redo() == true)
        {
            KeepSelectionValid();
            Say(string.Empty, problem: false);
        }
    }

    private void KeepSelectionValid()
    {
        if (Selected is { } s && Document is { } d && !d.Exists(s))
        {
            Selected = null;
        }
        Edited();
    }

    /// <summary>After any edit: a leave asked for is asked again, the bot's last stop no longer stands.</summary>
    private void Edited()
    {
        _leaveAsked = false;
        BotStoppedAt = null;
        BotAnswer = null;
    }

    public void Duplicate()
    {
        if (Document is { } d && Selected is { } s && s.Kind is not (EntryKind.Spawn or EntryKind.Finish))
        {
            Selected = d.Duplicate(s);
            Edited();
        }
    }

    public void DeleteSelected()
    {
        if (Document is { } d && Selected is { } s && d.CanDelete(s))
        {
            d.Delete(s);
            Selected = null;
            Edited();
        }
    }

    /// <summary>Places a new entry on the course where the middle of the view looks, and selects it.</summary>
    public EntryRef? PlaceAhead(EntryKind kind)
    {
        if (Document is not { } d)
        {
            return null;
        }
        var view = View;
        var area = ViewArea();
        var ray = view.RayThrough(new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f));
        var spawn = d.Level.Spawn;
        var at = EditorView.OnPlane(view.Eye, ray, spawn.Y) is { } hit && Vector3.Distance(hit, view.Eye) < 40f
            ? hit : view.Eye + new Vector3(ray.X, 0f, ray.Z) * 6f;
        at = kind == EntryKind.Decoration ? at with { X = at.X + 3f, Y = spawn.Y + 0.5f } : at with { X = spawn.X };
        if (kind == EntryKind.Platform)
        {
            at.Z = FreeAlong(d.Level, at.Z, LevelDocument.NewPlatformSize.Z);
        }
        Selected = d.Place(kind, SnapTo(at, LevelDocument.GRID));
        Edited();
        return Selected;
    }

    /// <summary>The first middle from <paramref name="z"/> on where a new platform of that length overlaps none: just past the one it would lie on.</summary>
    private static float FreeAlong(LevelData level, float z, float length)
    {
        for (var moved = true; moved;)
        {
            moved = false;
            foreach (var p in level.Platforms)
            {
                var half = p.Size.Z * 0.5f;
                if (z + length * 0.5f > p.Position.Z - half && z - length * 0.5f < p.Position.Z + half)
                {
                    z = p.Position.Z + half + LevelDocument.DUPLICATE_GAP + length * 0.5f;
                    moved = true;
                }
            }
        }
        return z;
    }

    private void Pointer(InputState input)
    {
        var point = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            _drag = null;
            _pressedAt = point;
            _dragging = false;
            // The panel and the bar take their presses, and so does whatever they put over the level.
            if (!ClickPanel(point) && !Layout().Panel.Contains(point.X, point.Y) && !TopBar().Contains(point.X, point.Y))
            {
                Press(point);
            }
        }
        else if (input.PointerHeld && _drag is { Entry: not null } drag)
        {
            // A click only selects: an entry off the grid would snap onto it at the first frame held.
            _dragging |= Vector2.Distance(point, _pressedAt) >= DRAG_START;
            if (_dragging)
            {
                DragTo(drag, point, snap: !(input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt)));
            }
        }
        if (!input.PointerHeld && !input.PointerPressedThisFrame)
        {
            EndDrag();
        }
    }

    /// <summary>Pixels the pointer must move with the button held before a press becomes a drag.</summary>
    public const float DRAG_START = 4f;

    private Vector2 _pressedAt;
    private bool _dragging;

    private void EndDrag()
    {
        _drag = null;
        Camera.turnByPointer = false;
    }

    private void Press(Vector2 point)
    {
        if (Document is not { } d)
        {
            Camera.turnByPointer = true;
            return;
        }
        var view = View;
        var ray = view.RayThrough(point);
        var picked = Pick(d, view.Eye, ray);
        if (Selected is { } selected)
        {
            var other = Pick(d, view.Eye, ray, except: selected);
            foreach (var (axis, centre) in Handles(d, selected))
            {
                // A handle behind another entry is not pressed through it; its own entry does not hide it.
                if (EditorView.Hit(view.Eye, ray, centre, new Vector3(HANDLE * 1.6f)) is { } t && (other is null || t <= other.Value.Distance + 0.05f))
                {
                    var dir = Vector3.Zero;
                    dir[axis] = 1f;
                    _drag = new DragState(selected, new object(), centre, d.PositionOf(selected), d.SizeOf(selected), axis, AlongAxis(view.Eye, ray, centre, dir));
                    return;
                }
            }
        }
        if (picked is { } hit)
        {
            Selected = hit.Entry;
            var grab = view.Eye + ray * hit.Distance;
            _drag = new DragState(hit.Entry, new object(), grab, d.PositionOf(hit.Entry), d.SizeOf(hit.Entry), null, 0f);
            return;
        }
        Selected = null;
        _drag = new DragState(null, new object(), Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 0f);
        Camera.turnByPointer = true;
    }

    /// <summary>The nearest entry whose box the ray meets.</summary>
    public static (EntryRef Entry, float Distance)? Pick(LevelDocument document, Vector3 origin, Vector3 direction, EntryRef? except = null)
    {
        (EntryRef, float)? best = null;
        foreach (var e in document.Entries)
        {
            // Of two boxes met at the same distance, the one placed later: a new entry over an old one.
            if (e != except && EditorView.Hit(origin, direction, CentreOf(document, e), SizeOf(document, e)) is { } t && (best is null || t <= best.Value.Item2 + 1e-4f))
            {
                best = (e, t);
            }
        }
        return best;
    }

    private void DragTo(DragState drag, Vector2 point, bool snap)
    {
        var d = Document!;
        var e = drag.Entry!.Value;
        if (!d.Exists(e))
        {
            _drag = null;
            return;
        }
        var view = View;
        var ray = view.RayThrough(point);
        var step = snap ? LevelDocument.GRID : 0f;
        if (drag.Handle is int axis)
        {
            var dir = Vector3.Zero;
            dir[axis] = 1f;
            var moved = AlongAxis(view.Eye, ray, drag.Grab, dir) - drag.HandleStart;
            var size = drag.StartSize;
            // In steps of two grid steps: the middle moves half as far and stays on the grid.
            size[axis] = MathF.Max(LevelDocument.GRID, SnapTo(drag.StartSize[axis] + moved, 2f * step));
            // The far face follows the pointer; the near one stays where it was.
            var position = drag.StartPosition;
            position[axis] = drag.StartPosition[axis] + (size[axis] - drag.StartSize[axis]) * 0.5f;
            d.Snapping = snap;
            d.Resize(e, size, drag.MergeKey);
            var now = d.PositionOf(e);
            now[axis] = position[axis];
            d.Move(e, now, drag.MergeKey);
            d.Snapping = true;
            Edited();
            return;
        }
        if (EditorView.OnPlane(view.Eye, ray, drag.Grab.Y) is not { } hit)
        {
            return;
        }
        var to = drag.StartPosition + (hit - drag.Grab) with { Y = 0f };
        to = new Vector3(SnapTo(to.X, step), to.Y, SnapTo(to.Z, step));
        to.X = Sideways(d, e, drag.StartPosition.X, to.X);
        d.Snapping = snap;
        d.Move(e, to, drag.MergeKey);
        d.Snapping = true;
        Edited();
    }

    /// <summary>
    /// How far sideways an entry may go: markers and hazards stay on the course's line, a platform
    /// only as far as it still covers the feet's track, decoration anywhere.
    /// </summary>
    private static float Sideways(LevelDocument d, EntryRef e, float from, float wanted)
    {
        var track = d.Level.Spawn.X;
        switch (e.Kind)
        {
            case EntryKind.Decoration:
            case EntryKind.Grid:
                return wanted;
            case EntryKind.Platform:
                var room = d.SizeOf(e).X * 0.5f - LevelRules.HALF_TRACK;
                return room <= 0f ? from : Math.Clamp(wanted, track - room, track + room);
            default:
                return from;
        }
    }

    /// <summary>
    /// <paramref name="value"/> on the grid of <paramref name="step"/> as the float nearest the decimal
    /// (2.1, not 2.1000001), so that saved files keep short numbers; no snapping for a step of 0.
    /// </summary>
    public static float SnapTo(float value, float step)
    {
        if (step <= 0f)
        {
            return value;
        }
        var exact = double.Parse(step.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        return (float)Math.Round(Math.Round(value / exact) * exact, 6);
    }

    public static Vector3 SnapTo(Vector3 value, float step) => new(SnapTo(value.X, step), SnapTo(value.Y, step), SnapTo(value.Z, step));

    /// <summary>The parameter along the line (through <paramref name="at"/>, along <paramref name="axis"/>) of its point nearest the ray.</summary>
    private static float AlongAxis(Vector3 origin, Vector3 ray, Vector3 at, Vector3 axis)
    {
        var w = at - origin;
        var b = Vector3.Dot(axis, ray);
        var denominator = 1f - b * b;
        if (denominator < 1e-5f)
        {
            return 0f;
        }
        var d = Vector3.Dot(axis, w);
        var e = Vector3.Dot(ray, w);
        return (b * e - d) / denominator;
    }
}
