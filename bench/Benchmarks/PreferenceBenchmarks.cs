using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;

namespace CartonCafe.Benchmarks;

/// <summary>What one saved preference costs: a committed write to prefs.db, and a read from the cache.</summary>
[MemoryDiagnoser, MedianColumn]
[Config(typeof(InProcessConfig))]
public class PreferenceBenchmarks
{
    /// <summary>
    /// Runs in this process: the generated out-of-process project cannot be found because the assembly name
    /// (CartonCafe.Benchmarks) differs from the project file's (Benchmarks.csproj).
    /// </summary>
    private sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsMutator());
    }

    private const int BenchStoreId = 0x42454E43; // "BENC"

    private string _dir = "";
    private IPreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "carton-cafe-bench", Guid.NewGuid().ToString("N"));
        Log.RemoveConsole();
        _store = PreferenceStores.Open(_dir, BenchStoreId);
        if (_store is not SqlitePreferenceStore) throw new InvalidOperationException("no file store in " + _dir);
        for (var i = 0; i < 200; i++) _store.SetInt("level." + i + ".stars", i % 4);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("level.42.stars", ++_n);

    [Benchmark]
    public int GetInt() => _store.GetInt("level.42.stars");
}
