using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

// A layout (at input, at drawing time) repeats the last one when nothing it reads has changed since: the
// same canvases, components switched on, hierarchy, interface settings (every setter of a rectangle,
// group, canvas, text, scroll view or graphic reports to Edited; parents and sibling order count too), placements of the laid-out nodes and
// window size. Only the buttons' tints are refreshed then (a press routed after the layout changes them).
// When only placements of laid-out nodes changed (a label pulsing, a panel sliding in), only the moved
// nodes and what lies under them are laid out again: a rectangle's layout reads nothing but its parent's.
public sealed partial class UiSystem
{
    private readonly List<UiRect> _laid = new();
    // The laid-out rectangles' nodes as of the last layout, checked at every layout after it.
    private Node[] _laidNodes = [];
    private int _laidNodeCount;
    private readonly List<(UiButton Button, bool Interactable)> _tints = new();
    private readonly List<int> _moved = new();
    private long _editsAtLayout = -1;
    private long _liveAtLayout = -1;
    private long _placedAtLayout = -1;
    private Vector2 _windowAtLayout;
    private float _scaleAtLayout = float.NaN;

    /// <summary>A setting of <paramref name="component"/> that the layout reads has changed.</summary>
    internal static void Edited(Component component)
    {
        // A component not yet on an object (set up before it is added) is laid out fresh anyway.
        if (component.Owner is { } owner)
        {
            owner.Runtime.LayoutEdits++;
        }
    }

    /// <summary>Layouts, at input or drawing time, that reused the last one (nothing the layout reads had changed); 0 at start.</summary>
    public long ReusedLayouts { get; private set; }

    /// <summary>Layouts that reused the last one but for the nodes placed anew since and what lies under them; 0 at start.</summary>
    public long PartlyReusedLayouts { get; private set; }

    /// <summary>
    /// A check for tests and tools: each reused layout is laid out afresh as well and compared; the
    /// differences are counted in <see cref="ReuseMismatches"/>. Off by default (it costs a layout).
    /// </summary>
    public bool CheckReuse { get; set; }

    /// <summary>Reused layouts that a fresh one did not match, while <see cref="CheckReuse"/> was on.</summary>
    public int ReuseMismatches { get; private set; }

    /// <summary>What the last mismatch found stale (a rectangle by its object's name, the list of graphics…); null when none.</summary>
    public string? LastMismatch { get; private set; }

    private void LayoutUnlessUnchanged()
    {
        var moved = Unchanged();
        if (moved is null || (moved.Value && !RelayMoved()))
        {
            LayoutNow();
            return;
        }
        if (moved.Value)
        {
            PartlyReusedLayouts++;
        }
        else
        {
            ReusedLayouts++;
        }
        // A hit test asked after this point looks again, as it did after a fresh layout.
        _hitPass = -1;
        if (CheckReuse)
        {
            CompareWithFreshLayout();
            return;
        }
        foreach (var (button, interactable) in _tints)
        {
            button.RefreshTint(interactable);
        }
    }

    /// <summary>False when nothing the layout reads changed, true when only laid-out nodes were placed anew (listed in <see cref="_moved"/>), null otherwise.</summary>
    private bool? Unchanged()
    {
        if (Runtime.LayoutEdits != _editsAtLayout || Runtime.LiveVersion != _liveAtLayout ||
            Runtime.Input.WindowSize != _windowAtLayout || InterfaceScale != _scaleAtLayout)
        {
            return null;
        }
        var stamp = _placedAtLayout;
        var nodes = _laidNodes;
        _moved.Clear();
        for (var i = 0; i < _laidNodeCount; i++)
        {
            if (nodes[i].PlacedAfter(stamp))
            {
                _moved.Add(i);
            }
        }
        return _moved.Count > 0;
    }

    /// <summary>
    /// Lays out again each moved node's rectangle and every laid-out rectangle under it, as the full
    /// layout would (the parents' rectangles did not move). False, with nothing to trust, when that is
    /// not enough: a canvas's own rectangle moved, or a scroll view (which clamps and clips) is involved.
    /// </summary>
    private bool RelayMoved()
    {
        var end = 0;
        foreach (var start in _moved)
        {
            if (start < end)
            {
                // Under a moved node already laid out again.
                continue;
            }
            var top = _laidNodes[start];
            end = start + 1;
            while (end < _laidNodeCount && IsUnder(_laidNodes[end], top))
            {
                end++;
            }
            if (top.Parent?.Owner is not { } parentOwner || parentOwner.GetComponent<UiScrollView>() is not null)
            {
                return false;
            }
            for (var i = start; i < end; i++)
            {
                var rect = _laid[i];
                if (rect.Canvas is null || rect.IsCanvasRoot || rect.GetComponent<UiScrollView>() is not null)
                {
                    return false;
                }
            }
            for (var i = start; i < end; i++)
            {
                var rect = _laid[i];
                var node = _laidNodes[i];
                if (node.Parent!.Owner.GetComponent<UiRect>() is not { } parent)
                {
                    return false;
                }
                var (_, _, _, text) = LayoutParts(node.Owner);
                float? height = text is { FitHeight: true, IsActiveAndEnabled: true } ? text.PreferredHeight(rect.WidthInside(parent)) : null;
                rect.Layout(parent, rect.Canvas!, LayoutPass, height);
            }
        }
        EndLayoutRecord();
        return true;
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private void BeginLayoutRecord()
    {
        _laid.Clear();
        _tints.Clear();
        _editsAtLayout = Runtime.LayoutEdits;
        _liveAtLayout = Runtime.LiveVersion;
        _windowAtLayout = Runtime.Input.WindowSize;
        _scaleAtLayout = InterfaceScale;
    }

    // After the pass: its own writes (a rectangle taking over its node's position, a scroll view's
    // clamp) are part of what the next pass would see.
    private void EndLayoutRecord()
    {
        _editsAtLayout = Runtime.LayoutEdits;
        _liveAtLayout = Runtime.LiveVersion;
        _placedAtLayout = Node.PlacementStamp;
        if (_laidNodes.Length < _laid.Count)
        {
            _laidNodes = new Node[Math.Max(_laid.Count, _laidNodes.Length * 2)];
        }
        Array.Clear(_laidNodes, _laid.Count, _laidNodeCount > _laid.Count ? _laidNodeCount - _laid.Count : 0);
        for (var i = 0; i < _laid.Count; i++)
        {
            _laidNodes[i] = _laid[i].Node;
        }
        _laidNodeCount = _laid.Count;
    }

    private void CompareWithFreshLayout()
    {
        var entries = _entries.ToArray();
        var clips = _clips.ToArray();
        var rects = new List<(UiRect Rect, Mathematics.RectF Window, Matrix3x2 ToWindow, Vector2 Size, float Alpha)>();
        foreach (var rect in _laid)
        {
            rects.Add((rect, rect.WindowRect, rect.ToWindow, rect.Size, rect.EffectiveAlpha));
        }
        var tints = _tints.ToArray();
        LayoutNow();
        string? stale = null;
        if (!entries.AsSpan().SequenceEqual(_entries.ToArray()) || !clips.AsSpan().SequenceEqual(_clips.ToArray()))
        {
            stale = "the list of graphics";
        }
        else if (rects.Count != _laid.Count)
        {
            stale = "the laid-out rectangles";
        }
        else if (!tints.AsSpan().SequenceEqual(_tints.ToArray()))
        {
            stale = "the buttons' interactability";
        }
        else
        {
            for (var i = 0; i < rects.Count; i++)
            {
                var (rect, window, toWindow, size, alpha) = rects[i];
                if (!ReferenceEquals(rect, _laid[i]) || window != rect.WindowRect || toWindow != rect.ToWindow ||
                    size != rect.Size || alpha != rect.EffectiveAlpha)
                {
                    stale = $"the rectangle of '{rect.Owner.Name}'";
                    break;
                }
            }
        }
        if (stale is not null)
        {
            ReuseMismatches++;
            LastMismatch = stale;
        }
    }
}
