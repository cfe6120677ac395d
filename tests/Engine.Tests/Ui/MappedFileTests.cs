/*
 * Checks that a mapped file gives the bytes on disk until it is disposed, and that files it cannot
 * map fail with exceptions a font load can turn into a fallback.
 */
using Wobble.Engine.Content;

namespace Wobble.Engine.Tests.Ui;

public sealed class MappedFileTests
{
    [Fact]
    public void AMappedFile_HoldsTheFilesBytes_UntilDisposed()
    {
        var path = Path.GetTempFileName();
        try
        {
            var bytes = new byte[70_000];
            // The fixed seed gives the same bytes in each run.
            new Random(3).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            var file = MappedFile.Open(path);
            Assert.Equal(bytes.Length, file.Length);
            Assert.True(file.Bytes.SequenceEqual(bytes));
            file.Dispose();
            Assert.Throws<ObjectDisposedException>(() => file.Bytes.Length);
            // Disposing twice has to be harmless.
            file.Dispose();
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AnEmptyOrMissingFile_ThrowsWhatTheFontReadersCatch()
    {
        var path = Path.GetTempFileName();
        try
        {
            // GetTempFileName creates the file with no bytes in it, which makes this the empty
            // case.
            Assert.Throws<InvalidDataException>(() => MappedFile.Open(path));
            File.Delete(path);
            // ThrowsAny also accepts subclasses such as FileNotFoundException.
            // InvalidDataException is not an IOException, so a caller has to catch both.
            Assert.ThrowsAny<IOException>(() => MappedFile.Open(path));
            // A font that cannot be read falls back to fixed metrics instead of failing.
            Assert.Null(Wobble.Engine.Ui.UiFont.Load(new AssetStore(Path.GetDirectoryName(path)!), Path.GetFileName(path), null).Face);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
