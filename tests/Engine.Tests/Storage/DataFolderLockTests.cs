namespace CartonCafe.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LockPath => _dir[DataFolderLock.FileName];

    [Fact]
    public void A_folder_has_one_taker_at_a_time_and_is_free_again_once_let_go()
    {
        File.WriteAllText(LockPath, "123456789012345\nleft by an older run\n");
        using (var first = DataFolderLock.TryTake(_dir.Path))
        {
            Assert.NotNull(first);
            Assert.Equal(LockPath, first.Path);
            var before = File.GetLastWriteTimeUtc(LockPath);

            Assert.Null(DataFolderLock.TryTake(_dir.Path));
            Assert.Null(DataFolderLock.TryTake(_dir.Path + "/."));

            Assert.Equal(before, File.GetLastWriteTimeUtc(LockPath));
        }

        // The file names the process that held the folder last.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(LockPath).Trim());
        using var second = DataFolderLock.TryTake(_dir.Path);
        Assert.NotNull(second);
        // The lock file stays: removing it would let two takers hold two different files of one name.
        Assert.True(File.Exists(LockPath));
    }

    [Fact]
    public void Two_folders_are_taken_apart()
    {
        Directory.CreateDirectory(_dir["a"]);
        Directory.CreateDirectory(_dir["b"]);
        using var a = DataFolderLock.TryTake(_dir["a"]);
        using var b = DataFolderLock.TryTake(_dir["b"]);
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Fact]
    public void A_folder_where_no_lock_file_can_be_made_says_why()
    {
        // A folder in the way of the lock file: it cannot be opened, even by root.
        Directory.CreateDirectory(LockPath);
        var ex = Assert.Throws<DataFolderException>(() => DataFolderLock.TryTake(_dir.Path));
        Assert.Contains(DataFolderLock.FileName, ex.Reason);
        Assert.Equal(_dir.Path, ex.FolderPath);
    }
}
