namespace Wobble.Engine.Physics;

/// <summary>
/// The trigger pairs of one step, in an array of their own: the framework's list of a value type from
/// this assembly is compiled only when first called and stays unoptimised through a short run.
/// </summary>
internal sealed class TriggerPairList
{
    private TriggerPair[] _items = new TriggerPair[16];

    public int Count { get; private set; }

    /// <summary>The array behind the list; its first <see cref="Count"/> entries are the pairs.</summary>
    public TriggerPair[] Items => _items;

    public void Add(in TriggerPair pair)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[Count++] = pair;
    }

    /// <summary>Empties the list; the volumes it named are let go.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
