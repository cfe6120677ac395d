/*
 * Inspects the unpacked archive that PackageFixture supplies to the whole collection: its name,
 * its file list, its licences, its desktop metadata and its icons. The checks only read the shared
 * folder, so their order does not matter. Outside tools run through Run.Of, which hands back the
 * exit code and both output streams, while icons are checked by reading the PNG header directly.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Xml.Linq;

namespace Wobble.Package.Tests;

/// <summary>What the player downloads: named for its version, native, with desktop files that validate.</summary>
[Collection(PackageCollection.Name)]
public sealed class ArchiveTests(PackageFixture package)
{
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private const string Id = "com.zellhb.wobblewalk";

    [Fact]
    public void Archive_IsNamedForTheVersion_AndHoldsNoDotNet()
    {
        // The name follows the machine running the tests: Arm64 gives arm64, and every other
        // architecture is expected as x64.
        var arch = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        Assert.Equal($"wobble-walk-{package.Version}-linux-{arch}.tar.gz", Path.GetFileName(package.Archive));
        var files = Directory.GetFiles(package.Root, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToList();
        Assert.DoesNotContain(files, f => f!.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".runtimeconfig.json", StringComparison.Ordinal) ||
            f.StartsWith("libcoreclr", StringComparison.Ordinal) || f.StartsWith("libhostfxr", StringComparison.Ordinal) ||
            f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal));
        foreach (var licence in (string[])["LICENSE", "licenses/THIRD-PARTY-NOTICES.md", "licenses/Jitter2.LICENSE.txt",
            "licenses/dotnet-runtime.THIRD-PARTY-NOTICES.txt", "bin/assets/fonts/Comfortaa.OFL.txt", "bin/assets/fonts/wqy-microhei.LICENSE.txt"])
        {
            Assert.True(File.Exists(Path.Combine(package.Root, licence)), licence);
        }
        Assert.StartsWith("MIT License", File.ReadAllText(Path.Combine(package.Root, "LICENSE")));

        // With no variable at all, so no .NET to be found either.
        var version = Run.Of(package.Executable, ["--version"], new Dictionary<string, string>());
        // A failing exit code is checked first so that the message carries the program's error
        // output, which a plain comparison of the version text would hide.
        Assert.True(version.Code == 0, version.ToString());
        Assert.Equal($"wobble-walk {package.Version}\n", version.Output);
    }

    [Fact]
    public void DesktopEntryAndMetainfo_PassTheirValidators_AndNameTheVersionIconAndPictures()
    {
        var entry = Path.Combine(package.Root, "share", "applications", Id + ".desktop");
        var metainfo = Path.Combine(package.Root, "share", "metainfo", Id + ".metainfo.xml");
        var entryCheck = Run.Of("desktop-file-validate", [entry]);
        // The output must be empty as well, because the validator can print warnings and still
        // exit with 0.
        Assert.True(entryCheck.Code == 0 && entryCheck.Output.Trim().Length == 0, entryCheck.ToString());
        var metainfoCheck = Run.Of("appstreamcli", ["validate", "--no-net", "--no-color", metainfo]);
        Assert.True(metainfoCheck.Code == 0, metainfoCheck.ToString());

        Assert.Contains($"Icon={Id}\n", File.ReadAllText(entry));
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(Id, component.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", component.Element("launchable")!.Value);
        Assert.Equal(package.Version, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        var pictures = component.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList();
        // Assert.All passes on an empty list, so without this line a metainfo file with no
        // pictures would slip through.
        Assert.NotEmpty(pictures);
        var readme = File.ReadAllText(Path.Combine(package.RepositoryRoot, "README.md"));
        Assert.All(pictures, url =>
        {
            // Keeps what follows the last slash, so an address ending in docs/a.png gives a.png,
            // which must exist in docs and be shown in the readme.
            var name = url[(url.LastIndexOf('/') + 1)..];
            Assert.True(File.Exists(Path.Combine(package.RepositoryRoot, "docs", name)), url);
            Assert.Contains("docs/" + name, readme);
        });
    }

    [Fact]
    public void Icons_AreDrawnAtEverySizeTheirFolderNames_WithTransparency_AndTheWindowHasOne()
    {
        foreach (var size in IconSizes)
        {
            var icon = Path.Combine(package.Root, "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png");
            var (width, height, colourType) = PngHeader(icon);
            // Colour type 6 in a PNG is RGB with an alpha channel, which is what carries the
            // transparency.
            Assert.Equal((size, size, 6), (width, height, colourType));
        }
        // Comparing the whole folder list also catches a size folder that IconSizes does not name.
        // Both sides are sorted as text, where 128x128 comes before 16x16, so they line up.
        Assert.Equal(IconSizes.Select(s => $"{s}x{s}").Order(),
            Directory.GetDirectories(Path.Combine(package.Root, "share", "icons", "hicolor")).Select(Path.GetFileName).Order());
        Assert.Equal((128, 128, 6), PngHeader(Path.Combine(package.Root, "bin", "assets", "icons", "wobble-walk-128.png")));
    }

    private static (int Width, int Height, int ColourType) PngHeader(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]), path + " is not a PNG");
        // The header chunk follows the 8-byte signature: 4 bytes of length and 4 of type put the
        // width at 16 and the height at 20, both big-endian. The bit depth is at 24 and the colour
        // type at 25.
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)), bytes[25]);
    }
}
