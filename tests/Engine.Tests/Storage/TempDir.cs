namespace CartonCafe.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it at the end.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carton-cafe-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines written while a test runs (other tests' lines may be among them: match on paths).</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);
    public MemoryLogSink Sink { get; } = new();
    public IEnumerable<(LogLevel Level, string Message)> Mentioning(string text) =>
        Sink.Lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal));
    public void Dispose() => Log.RemoveSink(Sink);
}

/// <summary>The application the engine tests stand in for: a name that is no one's game.</summary>
public static class TestApp
{
    public static readonly AppIdentity Identity = new()
    {
        Name = "Tea Garden",
        FolderName = "tea-garden",
        PlatformFolderName = "TeaGarden",
        DataFolderVariable = "TEA_GARDEN_DATA_DIR",
        StoreApplicationId = StoreId,
    };

    /// <summary>"TEAG" in the store's header.</summary>
    public const int StoreId = 0x54454147;
}
