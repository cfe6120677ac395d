using System.IO.MemoryMappedFiles;

namespace Wobble.Engine.Content;

/// <summary>
/// A file mapped read-only into memory: its bytes without a copy on the managed heap, paged in from
/// the file as they are read and given back when disposed. For big files read now and then (fonts).
/// </summary>
public sealed unsafe class MappedFile : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _pointer;

    private MappedFile(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        Length = length;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref _pointer);
        _pointer += view.PointerOffset;
    }

    /// <summary>
    /// Maps <paramref name="path"/>. A missing or unreadable file throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>); an empty one, or one of 2 GiB or more,
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static MappedFile Open(string path)
    {
        var length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue)
        {
            throw new InvalidDataException($"{path}: {length} bytes cannot be mapped");
        }
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new MappedFile(file, view, (int)length);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>The file's size in bytes.</summary>
    public int Length { get; }

    /// <summary>The first byte; valid until <see cref="Dispose"/>.</summary>
    public byte* Pointer => _pointer != null ? _pointer : throw new ObjectDisposedException(nameof(MappedFile));

    /// <summary>The file's bytes; valid until <see cref="Dispose"/>.</summary>
    public ReadOnlySpan<byte> Bytes => new(Pointer, Length);

    public void Dispose()
    {
        if (_pointer == null)
        {
            return;
        }
        _pointer = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
