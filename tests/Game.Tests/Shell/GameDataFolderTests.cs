using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>These tests change the process's environment: they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string Name = "Process environment";
}

/// <summary>The game finds its saves where earlier versions of it kept them.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class GameDataFolderTests : IDisposable
{
    private static readonly string[] Variables = { "CARTON_CAFE_DATA_DIR", "XDG_DATA_HOME" };

    private readonly TempFolder _folder = new();
    private readonly Dictionary<string, string?> _saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        _folder.Dispose();
    }

    [Theory]
    [InlineData(true, "env")]
    [InlineData(false, "xdg/carton-cafe")]
    public void Without_data_dir_the_game_keeps_its_progress_under_its_own_names(bool variableSet, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // XDG decides only on Linux
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_folder.Path, "xdg"));
        Environment.SetEnvironmentVariable("CARTON_CAFE_DATA_DIR", variableSet ? Path.Combine(_folder.Path, "env") : null);

        Assert.Equal(0, GameLauncher.Run(new LaunchOptions { Headless = true, Frames = 2, Seed = 1 }, TextWriter.Null));

        var dir = Path.Combine(_folder.Path, expected);
        Assert.True(File.Exists(Path.Combine(dir, SqlitePreferenceStore.FileName)), $"no store in {dir}");
        // The store carries the game's mark: the saves of every earlier run open as the game's own.
        using var store = new SqlitePreferenceStore(Path.Combine(dir, SqlitePreferenceStore.FileName), 0x43434146);
        Assert.True(store.HasKey(KeyGame.FIRST_TIME_KEY));
    }
}
