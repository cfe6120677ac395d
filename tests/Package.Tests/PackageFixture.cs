namespace Wobble.Package.Tests;

/// <summary>
/// The player's archive, unpacked once into a temporary folder: the one named by WOBBLE_PACKAGE
/// (./test.sh builds it first), or one that package.sh builds now.
/// </summary>
public sealed class PackageFixture : IDisposable
{
    public PackageFixture()
    {
        RepositoryRoot = FindRoot();
        Version = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot, "Directory.Build.props")).Descendants("Version").Single().Value;
        var archive = Environment.GetEnvironmentVariable("WOBBLE_PACKAGE");
        if (string.IsNullOrEmpty(archive))
        {
            var built = Run.Of("bash", [Path.Combine(RepositoryRoot, "package.sh")], folder: RepositoryRoot, timeoutSeconds: 1800);
            Assert.True(built.Code == 0, "package.sh failed: " + built);
            archive = Path.Combine(RepositoryRoot, built.Output.Trim().Split('\n')[^1].Trim());
        }
        Archive = Path.GetFullPath(archive, RepositoryRoot);
        Unpacked = Directory.CreateTempSubdirectory("wobble-package-").FullName;
        var unpacked = Run.Of("tar", ["-xzf", Archive, "-C", Unpacked]);
        Assert.True(unpacked.Code == 0, "tar failed: " + unpacked);
        var top = Directory.GetDirectories(Unpacked);
        Assert.Single(top);
        Root = top[0];
    }

    public string RepositoryRoot { get; }

    /// <summary>The version in the build properties, the one place it is set.</summary>
    public string Version { get; }

    public string Archive { get; }

    /// <summary>The archive's one top folder, unpacked.</summary>
    public string Root { get; }

    private string Unpacked { get; }

    public string Executable => Path.Combine(Root, "bin", "wobble-walk");

    public void Dispose() => Directory.Delete(Unpacked, recursive: true);

    private static string FindRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "WobbleWalk.sln")))
        {
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("the tests run outside the repository");
        }
        return folder;
    }
}

[CollectionDefinition(Name)]
public sealed class PackageCollection : ICollectionFixture<PackageFixture>
{
    public const string Name = "package";
}
