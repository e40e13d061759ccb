namespace CartonCafe.Engine;

/// <summary>
/// A running copy's hold on its data folder: an exclusive lock on the file "instance.lock" in the folder, kept
/// open for as long as the hold lasts. The operating system lets go of the lock when the process ends, however it
/// ends, so a killed run never leaves the folder taken. The file itself stays in the folder (removing it would let
/// two copies lock two different files of the same name).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private DataFolderLock(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder for this process; null when someone else holds it (another process, or another taker in
    /// this one). Touches nothing when the folder is taken.
    /// </summary>
    /// <exception cref="DataFolderException">The lock file cannot be made or opened (a read-only folder, say).</exception>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        FileStream file;
        try
        {
            // No sharing: on Linux and macOS this is an exclusive flock() on the open file, on Windows a file that
            // no one else may open.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(System.IO.Path.GetDirectoryName(path)!, $"its lock file {FileName} cannot be opened: {ex.Message}", ex);
        }

        try
        {
            // For people looking at the folder: which process holds it.
            file.SetLength(0);
            using var text = new StreamWriter(file, leaveOpen: true);
            text.WriteLine(Environment.ProcessId);
        }
        catch (IOException)
        {
            // The lock is what counts; the note is a courtesy.
        }
        return new DataFolderLock(path, file);
    }

    // Windows reports ERROR_SHARING_VIOLATION (32) or ERROR_LOCK_VIOLATION (33); on Unix the runtime passes on the
    // errno of the refused flock(), EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsHeldElsewhere(IOException ex)
    {
        var code = ex.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Lets go of the folder.</summary>
    public void Dispose() => _file.Dispose();
}
