using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>The desktop entry that the published build carries, read as a desktop would read it.</summary>
public sealed class DesktopEntryTests
{
    private static string Packaging(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "CartonCafe.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "packaging", name);
    }

    private static readonly string[] Lines = File.ReadAllLines(Packaging("carton-cafe.desktop"));

    /// <summary>The keys of the one group, in order; fails on a line that is neither a key, a comment nor blank.</summary>
    private static List<(string Key, string Value)> Entries()
    {
        var content = Lines.Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        Assert.Equal("[Desktop Entry]", content[0]);
        var entries = new List<(string, string)>();
        foreach (var line in content.Skip(1))
        {
            Assert.False(line.StartsWith('['), $"a second group: {line}");
            var eq = line.IndexOf('=');
            Assert.True(eq > 0, $"not a key=value line: {line}");
            var key = line[..eq];
            Assert.Matches("^[A-Za-z0-9-]+$", key);
            Assert.Equal(line[(eq + 1)..].Trim(), line[(eq + 1)..]);
            entries.Add((key, line[(eq + 1)..]));
        }
        return entries;
    }

    private static string Value(string key) => Entries().Single(e => e.Key == key).Value;

    [Fact]
    public void Every_key_is_a_standard_one_given_once()
    {
        var known = new[]
        {
            "Type", "Version", "Name", "GenericName", "Comment", "Exec", "Icon", "Terminal", "Categories", "Keywords", "StartupWMClass",
            "TryExec", "Path", "NoDisplay", "StartupNotify",
        };
        var keys = Entries().Select(e => e.Key).ToList();
        Assert.Equal(keys.Distinct(), keys);
        Assert.All(keys, k => Assert.Contains(k, known));
        Assert.Equal("Application", Value("Type"));
        // The version of the format it follows, one that the desktops of today's long-term releases all read.
        Assert.Contains(Value("Version"), new[] { "1.0", "1.1", "1.2", "1.3", "1.4" });
        Assert.Equal("false", Value("Terminal"));
    }

    [Fact]
    public void It_names_the_game_its_executable_its_icon_and_its_window()
    {
        Assert.Equal(GameIdentity.NAME, Value("Name"));
        // The installer points Exec at this file in the published folder: it must be the executable's name.
        Assert.Equal(typeof(GameLauncher).Assembly.GetName().Name, Value("Exec"));
        // An icon by name (no extension) is looked up in the icon theme; the installer gives the PNG's full path.
        Assert.Equal(Path.GetFileNameWithoutExtension(GameIcon.FILE_NAME), Value("Icon"));
        Assert.True(File.Exists(Packaging(GameIcon.FILE_NAME)));
        // The window's class is its title: the desktop matches the running window to the entry by it.
        Assert.Equal(GameIdentity.NAME, Value("StartupWMClass"));
    }

    [Theory]
    [InlineData("Categories")]
    [InlineData("Keywords")]
    public void Lists_end_with_a_semicolon_and_have_no_empty_items(string key)
    {
        var value = Value(key);
        Assert.EndsWith(";", value);
        Assert.DoesNotContain("", value[..^1].Split(';'));
    }

    [Fact]
    public void The_game_is_in_the_games_menu_under_one_main_category()
    {
        var main = new[] { "AudioVideo", "Audio", "Video", "Development", "Education", "Game", "Graphics", "Network", "Office", "Science", "Settings", "System", "Utility" };
        var categories = Value("Categories").TrimEnd(';').Split(';');
        Assert.Equal(new[] { "Game" }, categories.Where(main.Contains));
        Assert.Contains("LogicGame", categories);
    }
}
