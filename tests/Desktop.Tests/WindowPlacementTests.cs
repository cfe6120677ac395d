/*
 * Checks how the window's position, size and fullscreen flag are kept as JSON between runs. ToJson
 * gives the written form, and ParseWritten accepts that exact form only, answering null for the
 * rest. Load gives the final answer for whatever the file holds, with null for anything that is
 * not a usable placement. The tests take loose input through Load, then the written form through
 * ParseWritten, then Save and Load together.
 */
using Wobble.Desktop;

namespace Wobble.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row starts with an empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-placement-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A missing X or Y reads as 0 and a missing Fullscreen as false, but a bad value rejects the
    /// whole placement instead of falling back to a default.
    /// </summary>
    [Theory]
    [InlineData("""{"X":10,"Y":-20,"Width":540,"Height":960,"Fullscreen":true}""", "10 -20 540 960 True")]
    [InlineData("""{ "Height": 800, "Width": 600, "Other": [1, {"a": 2}] }""", "0 0 600 800 False")] // order free, unknown keys ignored
    [InlineData("""{"X":1,"X":7,"Width":540,"Height":960}""", "7 0 540 960 False")] // the last of a repeated key
    [InlineData("""{"Width":100,"Height":960}""", null)] // too small
    [InlineData("""{"Width":540,"Height":99999}""", null)] // too big
    [InlineData("""{"Width":540.5,"Height":960}""", null)] // not a whole number
    [InlineData("""{"Width":"540","Height":960}""", null)] // a string
    [InlineData("""{"Width":540,"Height":960,"Fullscreen":1}""", null)] // not a yes or no
    [InlineData("""{"Width":540,"Height":960""", null)] // cut short
    [InlineData("""[540, 960]""", null)]
    [InlineData("""{"\uD800":1,"Width":540,"Height":960}""", null)] // a name with a lone surrogate
    [InlineData("null", null)]
    [InlineData("", null)]
    public void Load_TakesOnlyAWholeSanePlacement(string content, string? expected)
    {
        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), content);
        var placement = WindowPlacement.Load(_folder);
        Assert.Equal(expected, placement is null ? null : $"{placement.X} {placement.Y} {placement.Width} {placement.Height} {placement.Fullscreen}");
    }

    /// <summary>
    /// The last row holds the extremes: int.MinValue has the digits 2147483648, one more than a
    /// positive int can hold, so the sign has to be taken into account while the digits are read.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 540, 960, false)]
    [InlineData(-30, 40, 720, 1280, true)]
    [InlineData(int.MinValue, int.MaxValue, 200, 16384, true)]
    public void ParseWritten_ReadsWhatTheGameWrites(int x, int y, int width, int height, bool fullscreen)
    {
        var placement = new WindowPlacement(x, y, width, height, fullscreen);
        Assert.Equal(placement, WindowPlacement.ParseWritten(placement.ToJson()));
    }

    // Anything but the written form is left to the JSON reader, whose answer Load gives.
    [Theory]
    [InlineData("""{"X":01,"Y":0,"Width":540,"Height":960,"Fullscreen":false}""", null)] // a leading zero is not JSON
    [InlineData("""{"X":2147483648,"Y":0,"Width":540,"Height":960,"Fullscreen":false}""", null)] // past an int
    [InlineData("""{"X":-,"Y":0,"Width":540,"Height":960,"Fullscreen":false}""", null)]
    [InlineData("""{"X":0,"Y":0,"Width":540,"Height":960,"Fullscreen":false}x""", null)] // text after the object
    [InlineData("""{"X":0,"Y":0,"Width":540,"Height":960,"Fullscreen":False}""", null)]
    [InlineData("""{"X":0,"Y":0,"Width":540,"Height":960,"Fullscreen":false""", null)]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":540,\"Height\":960,\"Fullscreen\":false}\n", "0 0 540 960 False")]
    [InlineData("""{ "X": 3, "Y": 4, "Width": 540, "Height": 960, "Fullscreen": true }""", "3 4 540 960 True")]
    [InlineData("""{"Y":4,"X":3,"Width":540,"Height":960,"Fullscreen":true}""", "3 4 540 960 True")]
    public void ParseWritten_LeavesEverythingElseToTheReader(string content, string? expected)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(content);
        // Null here does not mean the content is bad: the row with a trailing line break gives
        // null, yet Load below still reads 0 0 540 960 False from it.
        Assert.Null(WindowPlacement.ParseWritten(bytes));
        File.WriteAllBytes(Path.Combine(_folder, WindowPlacement.FileName), bytes);
        var placement = WindowPlacement.Load(_folder);
        Assert.Equal(expected, placement is null ? null : $"{placement.X} {placement.Y} {placement.Width} {placement.Height} {placement.Fullscreen}");
    }

    [Fact]
    public void Save_RoundTrips_AndLeavesAFileThatAlreadyHoldsThePlacementUntouched()
    {
        var path = Path.Combine(_folder, WindowPlacement.FileName);
        var placement = new WindowPlacement(-30, 40, 720, 1280, Fullscreen: true);
        placement.Save(_folder);
        Assert.Equal(placement, WindowPlacement.Load(_folder));

        // A write would set the current time, so a date long past shows whether the second Save
        // wrote, with no waiting on the clock.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, old);
        placement.Save(_folder);
        Assert.Equal(old, File.GetLastWriteTimeUtc(path));

        // One changed field is enough to need a write, so Save cannot skip merely because a file
        // exists.
        var moved = placement with { X = 5 };
        moved.Save(_folder);
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(path));
        Assert.Equal(moved, WindowPlacement.Load(_folder));
    }
}
