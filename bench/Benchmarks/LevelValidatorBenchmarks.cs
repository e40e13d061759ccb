using System.Text;
using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace CartonCafe.Benchmarks;

/// <summary>
/// Judging an oversized level file: a cell map of <see cref="Entries"/> entries (keys cycling through the board,
/// so all but the first 24 are repeats, each a problem of its own). The time should grow in step with the entries:
/// ten times the entries, about ten times the time; 2.5 million entries are a file of about 50 MB.
/// </summary>
[MemoryDiagnoser]
public class LevelValidatorBenchmarks
{
    [Params(80_000, 800_000, 2_500_000)]
    public int Entries { get; set; }

    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        _text = OversizedLevel(Entries);
    }

    /// <summary>A level whose cell map lists <paramref name="entries"/> grass cells, keys 0 to 23 over and over.</summary>
    public static string OversizedLevel(int entries)
    {
        var text = new StringBuilder(entries * 22);
        text.Append("{\"cellData\":{\"keys\":[");
        for (var i = 0; i < entries; i++) text.Append(i == 0 ? "" : ",").Append(i % 24);
        text.Append("],\"values\":[");
        for (var i = 0; i < entries; i++) text.Append(i == 0 ? "" : ",").Append("{\"hasGrass\":true}");
        text.Append("]},\"stageProperties\":[{\"allowedColors\":[0,1],\"stageMissions\":[{\"objective\":0,\"amount\":2}]}]}");
        return text.ToString();
    }

    [Benchmark]
    public int Validate() => LevelValidator.Validate(_text, 40).Count;
}
