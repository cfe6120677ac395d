using Wobble.Engine.Core;

namespace Wobble.Engine.Ui;

/// <summary>Compares nodes by where a depth-first walk of the hierarchy meets them (roots in order, parents before children).</summary>
internal static class HierarchyOrder
{
    public static int Compare(Node a, Node b)
    {
        if (a == b)
        {
            return 0;
        }
        var depthA = Depth(a);
        var depthB = Depth(b);
        // A node comes after its own ancestor.
        while (depthA > depthB)
        {
            a = a.Parent!;
            depthA--;
            if (a == b)
            {
                return 1;
            }
        }
        while (depthB > depthA)
        {
            b = b.Parent!;
            depthB--;
            if (a == b)
            {
                return -1;
            }
        }
        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return a.SiblingIndex.CompareTo(b.SiblingIndex);
    }

    private static int Depth(Node node)
    {
        var depth = 0;
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            depth++;
        }
        return depth;
    }
}
