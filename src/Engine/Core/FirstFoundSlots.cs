namespace Wobble.Engine.Core;

/// <summary>Hands out the numbers of the classes asked for by <see cref="Runtime.FindFirst{T}"/>, once each per process.</summary>
internal static class FirstFoundSlots
{
    private static int s_count;

    internal static int Next() => Interlocked.Increment(ref s_count) - 1;
}
