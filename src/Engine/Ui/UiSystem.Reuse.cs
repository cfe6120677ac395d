using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

// A layout (at input, at drawing time) repeats the last one when nothing it reads has changed since: the
// same canvases, components switched on, hierarchy, interface settings (every setter of a rectangle,
// group, canvas, text, scroll view or graphic reports to Edited; parents and sibling order count too), placements of the laid-out nodes and
// window size. Only the buttons' tints are refreshed then (a press routed after the layout changes them).
public sealed partial class UiSystem
{
    private readonly List<UiRect> _laid = new();
    // The laid-out rectangles' nodes as of the last layout, checked at every layout after it.
    private Node[] _laidNodes = [];
    private int _laidNodeCount;
    private readonly List<(UiButton Button, bool Interactable)> _tints = new();
    private long _editsAtLayout = -1;
    private long _liveAtLayout = -1;
    private long _placedAtLayout = -1;
    private Vector2 _windowAtLayout;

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
        if (!Unchanged())
        {
            LayoutNow();
            return;
        }
        ReusedLayouts++;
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

    private bool Unchanged()
    {
        if (Runtime.LayoutEdits != _editsAtLayout || Runtime.LiveVersion != _liveAtLayout ||
            Runtime.Input.WindowSize != _windowAtLayout)
        {
            return false;
        }
        var stamp = _placedAtLayout;
        var nodes = _laidNodes;
        for (var i = 0; i < _laidNodeCount; i++)
        {
            if (nodes[i].PlacedAfter(stamp))
            {
                return false;
            }
        }
        return true;
    }

    private void BeginLayoutRecord()
    {
        _laid.Clear();
        _tints.Clear();
        _editsAtLayout = Runtime.LayoutEdits;
        _liveAtLayout = Runtime.LiveVersion;
        _windowAtLayout = Runtime.Input.WindowSize;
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
