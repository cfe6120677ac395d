namespace Wobble.Engine.Core;

/// <summary>
/// Removal from the engine's ordered lists, searching from the end: the scene is torn down last
/// created first, so each removal finds its item at once and nothing after it moves, where a search
/// from the front made tearing down n objects cost n².
/// </summary>
internal static class ListRemoval
{
    public static bool RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
