/*
 * Checks how DataFolder.Resolve chooses, normalises and creates the data folder, and what its
 * DataFolderException reports when it can't. The tests set environment variables and sometimes the
 * current directory, call Resolve, then look at the returned path and the disk. Both settings
 * belong to the whole process, so the class joins a collection that does not run in parallel with
 * others. xUnit builds a new instance for each case: the field initialisers save the old state
 * before the test body runs, and Dispose puts it back.
 */
namespace CartonCafe.Engine.Tests.Storage;

/// <summary>These tests change process-wide state (environment, current directory): they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    /// <summary>
    /// xUnit matches a test class to its collection by this string, so the definition and the
    /// Collection attribute share the constant.
    /// </summary>
    public const string Name = "Process environment";
}

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private static readonly AppIdentity App = TestApp.Identity;
    /// <summary>
    /// Copies App and replaces the names that decide the folder, so two identities can be resolved
    /// side by side without sharing a variable or folder.
    /// </summary>
    private static readonly AppIdentity OtherApp = TestApp.Identity with
    {
        Name = "Moss Cellar", FolderName = "moss-cellar", PlatformFolderName = "MossCellar", DataFolderVariable = "MOSS_CELLAR_HOME",
    };

    /// <summary>
    /// Must stay below App and OtherApp, because static initialisers run from top to bottom. A test
    /// that sets another variable has to add it here, or its value leaks into later tests.
    /// </summary>
    private static readonly string[] Variables = { App.DataFolderVariable, OtherApp.DataFolderVariable, "XDG_DATA_HOME", "HOME" };

    private readonly TempDir _dir = new();
    /// <summary>
    /// A variable that is not set is saved as null.
    /// </summary>
    private readonly Dictionary<string, string?> _savedEnv = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly string _savedCwd = Environment.CurrentDirectory;

    public void Dispose()
    {
        // Setting a variable to null removes it, so one that was unset before the test is unset
        // again.
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        // The current directory may be the cwd folder inside the temp folder, so the process moves
        // out before that folder is deleted.
        Environment.CurrentDirectory = _savedCwd;
        _dir.Dispose();
    }

    /// <summary>"{root}" in a value stands for the test's temp folder; null leaves the variable unset.</summary>
    [Theory]
    //          --data-dir           TEA_GARDEN_DATA_DIR    XDG_DATA_HOME    HOME             expected
    [InlineData("{root}/flag",       "{root}/env",          "{root}/xdg",    "{root}/home",   "{root}/flag")]
    [InlineData(null,                "{root}/env",          "{root}/xdg",    "{root}/home",   "{root}/env")]
    [InlineData(null,                null,                  "{root}/xdg",    "{root}/home",   "{root}/xdg/tea-garden")]
    [InlineData(null,                null,                  null,            "{root}/home",   "{root}/home/.local/share/tea-garden")]
    [InlineData("",                  "",                    "",              "{root}/home",   "{root}/home/.local/share/tea-garden")]
    [InlineData("   ",               null,                  "{root}/xdg",    "{root}/home",   "{root}/xdg/tea-garden")]
    [InlineData(null,                null,                  "relative/xdg",  "{root}/home",   "{root}/home/.local/share/tea-garden")]
    [InlineData("rel/flag",          "{root}/env",          null,            "{root}/home",   "{root}/cwd/rel/flag")]
    [InlineData(null,                "../env-up",           null,            "{root}/home",   "{root}/env-up")]
    [InlineData(null,                "~/games/cc",          null,            "{root}/home",   "{root}/home/games/cc")]
    [InlineData("{root}/flag/./x/../y", null,               null,            "{root}/home",   "{root}/flag/y")]
    public void Resolve_takes_flag_then_environment_then_xdg_then_home(string? flag, string? env, string? xdg, string? home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // XDG and HOME only decide on Linux
        // Null passes through, and setting a variable to null clears it. A value from the machine
        // running the tests therefore can't decide a case.
        string? R(string? v) => v?.Replace("{root}", _dir.Path, StringComparison.Ordinal);
        Environment.SetEnvironmentVariable(App.DataFolderVariable, R(env));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", R(xdg));
        Environment.SetEnvironmentVariable("HOME", R(home));
        Directory.CreateDirectory(_dir["cwd"]);
        // Relative values count from here: "rel/flag" gives {root}/cwd/rel/flag and "../env-up"
        // gives {root}/env-up. The folder has to exist before it can become the current directory.
        Environment.CurrentDirectory = _dir["cwd"];

        var resolved = DataFolder.Resolve(R(flag), App);

        Assert.Equal(Path.GetFullPath(R(expected)!), resolved);
        Assert.True(Path.IsPathRooted(resolved));
        // The test itself made just cwd, so this shows that Resolve creates the folder, missing
        // parents included.
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void An_existing_folder_is_used_as_it_is()
    {
        var existing = _dir["kept"];
        Directory.CreateDirectory(existing);
        File.WriteAllText(Path.Combine(existing, "prefs.db"), "x");
        // The path comes back unchanged, and the file inside shows that resolving a folder in use
        // does not empty or replace it.
        Assert.Equal(existing, DataFolder.Resolve(existing, App));
        Assert.Equal("x", File.ReadAllText(Path.Combine(existing, "prefs.db")));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    public void A_folder_that_cannot_be_created_fails_with_the_path_and_reason(string relative)
    {
        // One plain file blocks both cases: "file" is taken by it, and "file/below" would need it
        // as a parent folder.
        File.WriteAllText(_dir["file"], "in the way");
        var wanted = _dir[relative];

        var ex = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(wanted, App));

        Assert.Equal(wanted, ex.FolderPath);
        Assert.False(string.IsNullOrWhiteSpace(ex.Reason));
        Assert.Contains(wanted, ex.Message);
        // The path came in through the flag, so the reason has to name the flag the user should
        // look at.
        Assert.Contains("--data-dir", ex.Reason);
    }

    [Fact]
    public void A_bad_environment_value_names_the_variable()
    {
        File.WriteAllText(_dir["file"], "in the way");
        // With a null flag the variable decides, so the error has to point at the variable
        // instead.
        Environment.SetEnvironmentVariable(App.DataFolderVariable, _dir["file"]);
        var ex = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, App));
        Assert.Contains(App.DataFolderVariable, ex.Reason);
    }

    /// <summary>Two applications on one machine: each finds its folder by its own variable and its own name.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_application_has_its_own_variable_and_folder_name(bool variablesSet)
    {
        // On other systems the case returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir["xdg"]);
        Environment.SetEnvironmentVariable(App.DataFolderVariable, variablesSet ? _dir["tea"] : null);
        Environment.SetEnvironmentVariable(OtherApp.DataFolderVariable, variablesSet ? _dir["moss"] : null);

        // Both calls see the same environment, so a difference in the results can come from the
        // identity alone. With the variables unset, XDG_DATA_HOME is shared and the folder name
        // keeps the two apart.
        var (tea, moss) = (DataFolder.Resolve(null, App), DataFolder.Resolve(null, OtherApp));

        Assert.Equal(variablesSet ? _dir["tea"] : Path.Combine(_dir["xdg"], "tea-garden"), tea);
        Assert.Equal(variablesSet ? _dir["moss"] : Path.Combine(_dir["xdg"], "moss-cellar"), moss);
    }
}
