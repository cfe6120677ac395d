using System.Text.RegularExpressions;

namespace Wobble.Robustness.Tests;

/// <summary>
/// Nothing in the game's code starts a shell or hands a program one string to split: every child
/// process is a named program with its arguments in a list and the shell switched off.
/// </summary>
public sealed partial class NoShellTests
{
    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "WobbleWalk.sln")))
            {
                return Path.Combine(dir.FullName, "src");
            }
        }
        throw new DirectoryNotFoundException("the repository's src folder is not above the test build");
    }

    /// <summary>What must not appear, with a line that shows the pattern catches it.</summary>
    public static TheoryData<string, string, string> Forbidden => new()
    {
        { "the shell switched on", @"UseShellExecute\s*=\s*true", "var s = new ProcessStartInfo(p) { UseShellExecute = true };" },
        { "a shell by path", @"""/bin/(ba|da|z|k)?sh""|""/usr/bin/env""", "new ProcessStartInfo(\"/bin/sh\")" },
        { "a shell by name", @"ProcessStartInfo\(\s*""(ba|da|z|k)?sh""|""cmd(\.exe)?""|""powershell", "new ProcessStartInfo(\"bash\")" },
        { "a command string for a shell", @"""-c""|bash -c|sh -c", "start.ArgumentList.Add(\"-c\");" },
        { "the backend's own address opener", @"OpenURL\s*\(", "Raylib.OpenURL(address);" },
        { "a program started from one string", @"Process\.Start\(\s*(""|[A-Za-z_][A-Za-z0-9_.]*\s*,|[a-z][A-Za-z0-9_]*\s*\+)", "Process.Start(\"xdg-open \" + url);" },
        { "arguments as one string to split", @"\.Arguments\s*=|ProcessStartInfo\([^)]*,[^)]*\)", "var s = new ProcessStartInfo(\"xdg-open\", url);" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void Source_NeverStartsAShell(string what, string pattern, string example)
    {
        var regex = new Regex(pattern);
        Assert.Matches(regex, example);
        var hits = new List<string>();
        var files = Directory.GetFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal) &&
                        !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                if (regex.IsMatch(lines[i]) && !lines[i].TrimStart().StartsWith("//", StringComparison.Ordinal))
                {
                    hits.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }
        Assert.True(hits.Count == 0, $"{what}:\n" + string.Join("\n", hits));
    }

    [Fact]
    public void EveryChildProcess_HasTheShellOff()
    {
        var starts = 0;
        foreach (var file in Directory.GetFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match match in StartInfo().Matches(text))
            {
                starts++;
                // The initializer that follows the constructor must switch the shell off itself.
                var initializer = text.AsSpan(match.Index, Math.Min(400, text.Length - match.Index)).ToString();
                Assert.True(initializer.Contains("UseShellExecute = false", StringComparison.Ordinal), $"{Path.GetFileName(file)}: {initializer[..Math.Min(120, initializer.Length)]}");
            }
        }
        // The opener and the desktop notifications start programs; a scan that finds none scans the wrong place.
        Assert.True(starts >= 2, $"only {starts} child processes found in the source");
    }

    [GeneratedRegex(@"new ProcessStartInfo\(")]
    private static partial Regex StartInfo();
}
