using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

/// <summary>Where clips go: the environment, else the desktop's user-dirs.dirs read as text, else ~/Videos.</summary>
public sealed class VideosFolderTests : IDisposable
{
    private readonly string _config = Directory.CreateTempSubdirectory("wobble-userdirs-").FullName;

    public void Dispose() => Directory.Delete(_config, recursive: true);

    private string? Env(string name, string? videos = null, bool configHome = true) => name switch
    {
        "HOME" => "/home/u",
        "XDG_VIDEOS_DIR" => videos,
        "XDG_CONFIG_HOME" => configHome ? _config : null,
        _ => null,
    };

    private void Write(string text) => File.WriteAllText(Path.Combine(_config, UserFolders.UserDirsFile), text);

    [Theory]
    // What desktops write: the file's header comment, then one line a folder.
    [InlineData("# This file is written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_VIDEOS_DIR=\"$HOME/Filme\"\n", "/home/u/Filme/P")]
    [InlineData("XDG_VIDEOS_DIR=\"/media/clips\"", "/media/clips/P")]
    [InlineData("  XDG_VIDEOS_DIR=\"$HOME/My Videos\"  \r\n", "/home/u/My Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/a\\\"b\\\\c\\$d\"", "/home/u/a\"b\\c$d/P")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/one\"\nXDG_VIDEOS_DIR=\"$HOME/two\"", "/home/u/two/P")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME\"", "/home/u/P")]
    // Never run as shell: commands, other variables and unquoted or relative values are passed over.
    [InlineData("XDG_VIDEOS_DIR=\"$(touch /tmp/owned)\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"`touch /tmp/owned`\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/$USER\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOMEX/v\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=$HOME/v", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"Videos\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"$HOME/a\"b\"", "/home/u/Videos/P")]
    [InlineData("#XDG_VIDEOS_DIR=\"/commented\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIRS=\"/other\"", "/home/u/Videos/P")]
    [InlineData("XDG_VIDEOS_DIR=\"/good\"\nXDG_VIDEOS_DIR=\"$(bad)\"", "/good/P")]
    [InlineData("", "/home/u/Videos/P")]
    public void TheUserDirsLine_IsReadAsText_AndOnlyHomeIsPutIn(string file, string expected)
    {
        Write(file);
        Assert.Equal(expected, UserFolders.VideosFolder("P", name => Env(name)));
    }

    [Fact]
    public void TheEnvironment_WinsOverTheFile_AndWithoutEitherItIsVideosAtHome()
    {
        Write("XDG_VIDEOS_DIR=\"$HOME/Filme\"");
        Assert.Equal("/set/P", UserFolders.VideosFolder("P", name => Env(name, videos: "/set")));
        // A relative variable is no folder by the rules: the file's line stands.
        Assert.Equal("/home/u/Filme/P", UserFolders.VideosFolder("P", name => Env(name, videos: "rel")));
        // Without XDG_CONFIG_HOME the file is looked for in ~/.config, which this home does not have.
        Assert.Equal("/home/u/Videos/P", UserFolders.VideosFolder("P", name => Env(name, configHome: false)));
    }

    [Fact]
    public void AFileThatIsNoList_LeavesTheFallback()
    {
        var path = Path.Combine(_config, UserFolders.UserDirsFile);
        // Too large to be the desktop's list, though its line is good.
        File.WriteAllText(path, "XDG_VIDEOS_DIR=\"/big\"\n" + new string('#', UserFolders.MaxUserDirsBytes));
        Assert.Null(UserFolders.UserDir(path, "XDG_VIDEOS_DIR", "/home/u"));
        File.Delete(path);
        Directory.CreateDirectory(path);
        Assert.Null(UserFolders.UserDir(path, "XDG_VIDEOS_DIR", "/home/u"));
        Directory.Delete(path);
        File.WriteAllBytes(path, [0xff, 0xfe, 0x00, 0x58, 0x0a, 0x00]);
        Assert.Null(UserFolders.UserDir(path, "XDG_VIDEOS_DIR", "/home/u"));
        Assert.Equal("/home/u/Videos/P", UserFolders.VideosFolder("P", name => Env(name)));
    }
}
