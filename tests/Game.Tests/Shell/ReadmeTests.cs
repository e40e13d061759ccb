/*
 * Checks the README's picture links against the files on disk.
 */
using System.Text.RegularExpressions;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>The README as a reader sees it: every picture it shows is there.</summary>
public sealed partial class ReadmeTests
{
    /// <summary>
    /// Group 1 is the path, so ![Lobby](img/a.png) yields img/a.png.
    /// </summary>
    [GeneratedRegex(@"!\[[^\]]*\]\(([^)\s]+)\)")]
    private static partial Regex Picture();

    [Fact]
    public void Every_picture_the_readme_shows_is_in_the_repository()
    {
        // Climbs from the test output folder to the one holding the solution; past the drive root,
        // dir becomes null.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CartonCafe.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));

        var pictures = Picture().Matches(readme).Select(m => m.Groups[1].Value).Distinct().ToList();

        // Assert.All passes on an empty list, so this catches a pattern that stopped matching.
        Assert.True(pictures.Count > 20, $"only {pictures.Count} pictures found");
        Assert.All(pictures, p => Assert.True(File.Exists(Path.Combine(dir.FullName, p)), $"README.md shows {p}, which is not there"));
    }
}
