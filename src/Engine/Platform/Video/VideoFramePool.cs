namespace Wobble.Engine.Platform;

/// <summary>
/// Frame buffers kept between videos, so that showing the same video again (an ad shown at every
/// lose screen) decodes into the buffers of the last showing instead of new ones. It keeps at most
/// <see cref="Capacity"/> buffers, all of one size: a buffer of another size replaces them. Safe to use
/// from the decoder's thread and the main thread at once.
/// </summary>
public sealed class VideoFramePool
{
    /// <summary>Buffers kept at most: a decoder's two and one to spare.</summary>
    public const int Capacity = 3;

    private readonly Stack<byte[]> _free = new();
    private readonly object _lock = new();

    /// <summary>Buffers waiting to be used again.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _free.Count;
            }
        }
    }

    /// <summary>A buffer of exactly <paramref name="bytes"/> bytes: a kept one when there is one, else a new one.</summary>
    public byte[] Rent(int bytes)
    {
        lock (_lock)
        {
            if (_free.Count > 0 && _free.Peek().Length == bytes)
            {
                return _free.Pop();
            }
        }
        return new byte[bytes];
    }

    /// <summary>Gives a buffer back; it must no longer be used by whoever hands it back.</summary>
    public void Return(byte[] buffer)
    {
        lock (_lock)
        {
            if (_free.Count > 0 && _free.Peek().Length != buffer.Length)
            {
                _free.Clear();
            }
            if (_free.Count < Capacity && !_free.Contains(buffer))
            {
                _free.Push(buffer);
            }
        }
    }
}
