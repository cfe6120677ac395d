using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// A growing array of boxes. The framework's list of a value type from another assembly is compiled
/// only when first called and stays unoptimised for a short run; this one is precompiled with the engine.
/// </summary>
internal sealed class BoundsList
{
    private JBoundingBox[] _items = new JBoundingBox[8];

    public int Count { get; private set; }

    /// <summary>The union of the boxes added since the last clear (inverted, so that it meets nothing, while empty).</summary>
    public JBoundingBox Union;

    public BoundsList() => Clear();

    public ref readonly JBoundingBox this[int index] => ref _items[index];

    public void Clear()
    {
        Count = 0;
        Union = Empty;
    }

    public void Add(in JBoundingBox box)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = box;
        Grow(ref Union, box);
    }

    /// <summary>True when <paramref name="box"/> overlaps one of the boxes (touching counts).</summary>
    public bool AnyOverlaps(in JBoundingBox box)
    {
        if (!Overlap(box, Union))
        {
            return false;
        }
        for (var i = 0; i < Count; i++)
        {
            if (Overlap(box, _items[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A box that contains nothing and overlaps nothing.</summary>
    public static JBoundingBox Empty => new(new JVector(float.MaxValue), new JVector(float.MinValue));

    /// <summary>
    /// Grows <paramref name="union"/> to hold <paramref name="box"/>, field by field (the library's vector
    /// operators are calls from here). A field that is not a number is passed over: it overlaps nothing.
    /// </summary>
    public static void Grow(ref JBoundingBox union, in JBoundingBox box)
    {
        if (box.Min.X < union.Min.X)
        {
            union.Min.X = box.Min.X;
        }
        if (box.Min.Y < union.Min.Y)
        {
            union.Min.Y = box.Min.Y;
        }
        if (box.Min.Z < union.Min.Z)
        {
            union.Min.Z = box.Min.Z;
        }
        if (box.Max.X > union.Max.X)
        {
            union.Max.X = box.Max.X;
        }
        if (box.Max.Y > union.Max.Y)
        {
            union.Max.Y = box.Max.Y;
        }
        if (box.Max.Z > union.Max.Z)
        {
            union.Max.Z = box.Max.Z;
        }
    }

    public static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
