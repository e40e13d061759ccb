/*
 * Checks how a ResourceLibrary turns a slash-separated path, with or without an extension, into a
 * file below its root. The constructor lays out a small tree in a temporary folder, including
 * decoy files beside the root, and only then opens the library on the resources subfolder. Lookups
 * must return the right text or null; none of the refused paths may throw.
 */
using CartonCafe.Engine.Tests.Storage;

namespace CartonCafe.Engine.Tests.Resources;

public sealed class ResourceLibraryTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly ResourceLibrary _library;

    /// <summary>
    /// The names are near misses on purpose: 3 and 30 share a prefix, 4 exists only as a .json.bak,
    /// and resources-evil begins with the root's own name.
    /// </summary>
    public ResourceLibraryTests()
    {
        Put("resources/SavedLevel/3.json", "three");
        Put("resources/SavedLevel/30.json", "thirty");
        Put("resources/SavedLevel/4.json.bak", "backup");
        Put("resources/Texts/hello.txt", "hi ☕");
        Put("resources/Texts/a..b.txt", "dots");
        Put("resources/Dup/x.txt", "text");
        Put("resources/Dup/x.json", "json");
        Put("resources/top", "no extension");
        Put("secret.json", "outside");
        Put("resources-evil/x.json", "sibling");
        _library = new ResourceLibrary(_dir["resources"]);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// WriteAllText does not create missing folders, so they are made first.
    /// </summary>
    private void Put(string relative, string text)
    {
        var path = _dir[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Dup/x matches two files and must resolve to the .json one; the .txt is reached only by
    /// naming its extension.
    /// </summary>
    [Theory]
    [InlineData("SavedLevel/3", "three")]
    [InlineData("SavedLevel/30", "thirty")]
    [InlineData("SavedLevel/3.json", "three")]
    [InlineData("SavedLevel\\3", "three")]
    [InlineData("./SavedLevel/./3", "three")]
    [InlineData("Texts/hello", "hi ☕")]
    [InlineData("Texts/a..b", "dots")]
    [InlineData("Dup/x", "json")]
    [InlineData("Dup/x.txt", "text")]
    [InlineData("top", "no extension")]
    public void A_resource_is_found_by_its_path_without_extension(string path, string text)
    {
        Assert.Equal(text, _library.LoadText(path));
        Assert.True(_library.Exists(path));
    }

    /// <summary>
    /// ../resources-evil/x would pass a check that merely compares the start of the full path with
    /// the root, unless the separator is included. SavedLevel names a folder, not a file, and the
    /// last case holds a null character.
    /// </summary>
    [Theory]
    [InlineData("SavedLevel/4")]
    [InlineData("SavedLevel/5")]
    [InlineData("SavedLevel")]
    [InlineData("Nowhere/3")]
    [InlineData("savedlevel/3x")]
    [InlineData("../secret")]
    [InlineData("../secret.json")]
    [InlineData("SavedLevel/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("../resources-evil/x")]
    [InlineData("/etc/passwd")]
    [InlineData("\\etc\\passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("SavedLevel//3")]
    [InlineData("SavedLevel/")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("Saved\0Level/3")]
    public void Missing_and_escaping_paths_find_nothing(string path)
    {
        Assert.Null(_library.LoadText(path));
        Assert.Null(_library.Resolve(path));
    }

    [Fact]
    public void A_rooted_path_into_the_folder_is_refused_too()
    {
        // The target is a real resource, so the refusal comes from the form of the path and not
        // from a missing file.
        Assert.Null(_library.LoadText(_dir["resources/SavedLevel/3"]));
    }

    [Fact]
    public void The_root_is_made_absolute()
    {
        // Expresses the same folder relative to the current directory, so the library has to
        // resolve it itself.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, _dir["resources"]);
        var library = new ResourceLibrary(relative);
        Assert.True(Path.IsPathRooted(library.Root));
        Assert.Equal("three", library.LoadText("SavedLevel/3"));
    }
}
