namespace Wobble.Package.Tests;

/// <summary>install.sh and uninstall.sh in a home of the test's own, and the installed game run with no .NET.</summary>
[Collection(PackageCollection.Name)]
public sealed class InstallTests(PackageFixture package)
{
    private const string Id = "com.zellhb.wobblewalk";

    [Fact]
    public void InstallPlayUninstall_KeepsTheSavesUntilPurged_AndLeavesTheHomeAsItWas()
    {
        // A space and an ampersand in the home's path: the menu entry must quote it, and the install
        // must not take it for its own syntax.
        var home = Directory.CreateTempSubdirectory("wobble home & co-").FullName;
        try
        {
            // Someone else's files where the install goes: they must outlive it.
            var share = Path.Combine(home, ".local", "share");
            Directory.CreateDirectory(Path.Combine(share, "applications"));
            File.WriteAllText(Path.Combine(share, "applications", "other.desktop"), "[Desktop Entry]\n");
            Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
            File.WriteAllText(Path.Combine(home, ".local", "bin", "other-tool"), "#!/bin/sh\n");
            var before = Listing(home);

            Assert.Equal(0, PackageScript(home, "install.sh").Code);
            // Installing again replaces the first install, leaving one list of it.
            var again = PackageScript(home, "install.sh");
            Assert.True(again.Code == 0, again.ToString());
            Assert.Contains("replacing", again.Output);

            var game = Path.Combine(share, "wobble-walk");
            var installed = File.ReadAllLines(Path.Combine(game, "installed-files"));
            Assert.Equal(installed.Length, installed.Distinct().Count());
            Assert.All(installed.Where(l => l.StartsWith("file ", StringComparison.Ordinal)), l => Assert.True(Path.Exists(l[5..]), l));
            foreach (var expected in (string[])[$"applications/{Id}.desktop", $"metainfo/{Id}.metainfo.xml", $"icons/hicolor/256x256/apps/{Id}.png"])
            {
                Assert.True(File.Exists(Path.Combine(share, expected)), expected);
            }
            var entry = Path.Combine(share, "applications", Id + ".desktop");
            var entryCheck = Run.Of("desktop-file-validate", [entry]);
            Assert.True(entryCheck.Code == 0, entryCheck.ToString());
            Assert.Contains($"Exec=\"{Path.Combine(game, "wobble-walk")}\"\n", File.ReadAllText(entry));

            // The command the player types, through its link, with nothing on the path.
            var noTools = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "wobble-empty-path-" + Guid.NewGuid().ToString("N"))).FullName;
            try
            {
                var play = Run.Of(Path.Combine(home, ".local", "bin", "wobble-walk"), ["--headless", "--autoplay", "--level", "1"],
                    new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = noTools });
                Assert.True(play.Code == 0, play.ToString());
                Assert.Matches(@"^finished WK_level_01 in [0-9.]+ s, score \d+, falls \d+\n$", play.Output);
            }
            finally
            {
                Directory.Delete(noTools);
            }
            var saves = Path.Combine(share, "Wobble Walk");
            Assert.True(File.Exists(Path.Combine(saves, "store.json")));

            var removed = Script(Path.Combine(game, "uninstall.sh"), home);
            Assert.True(removed.Code == 0, removed.ToString());
            var left = Listing(home).Except(before).ToList();
            Assert.All(left, path => Assert.True(path.StartsWith(".local/share/Wobble Walk", StringComparison.Ordinal) ||
                path.StartsWith(".cache", StringComparison.Ordinal), path));
            Assert.Contains(".local/share/Wobble Walk/store.json", left);

            var purged = Script(Path.Combine(package.Root, "uninstall.sh"), home, "--purge");
            Assert.True(purged.Code == 0, purged.ToString());
            // The game made the XDG cache folder for its log; the folder itself is the system's and stays, empty.
            Assert.Equal(before, Listing(home).Where(p => p != ".cache").ToList());
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(home, ".cache")));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void Install_RefusesToReplaceACommandThatIsNotItsOwn_AndInstallsNothing()
    {
        var home = Directory.CreateTempSubdirectory("wobble-home-").FullName;
        try
        {
            var command = Path.Combine(home, ".local", "bin", "wobble-walk");
            Directory.CreateDirectory(Path.GetDirectoryName(command)!);
            File.WriteAllText(command, "#!/bin/sh\necho mine\n");
            var before = Listing(home);

            var install = PackageScript(home, "install.sh");

            Assert.Equal(1, install.Code);
            Assert.Contains("is not this game's link", install.Error);
            Assert.Equal(before, Listing(home));
            Assert.Equal("#!/bin/sh\necho mine\n", File.ReadAllText(command));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private Run PackageScript(string home, string script) => Script(Path.Combine(package.Root, script), home, []);

    /// <summary>A script run as the player of <paramref name="home"/> would, without XDG variables set.</summary>
    private static Run Script(string script, string home, params string[] args) =>
        Run.Of("sh", [script, .. args], new Dictionary<string, string> { ["HOME"] = home, ["PATH"] = "/usr/local/bin:/usr/bin:/bin" });

    private static List<string> Listing(string home) =>
        Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(home, p)).Order(StringComparer.Ordinal).ToList();
}
