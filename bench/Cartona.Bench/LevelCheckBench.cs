using BenchmarkDotNet.Attributes;
using Cartona.Content.LevelFormat;

namespace Cartona.Bench;

/// <summary>
/// The loader's checks, which an editor runs on the text after every change: the largest shipped level
/// without a fault, the same with a fault in each item (so every fault is found, placed and told), and
/// the shipped folder as the game reads it at start-up.
/// </summary>
[MemoryDiagnoser]
public class LevelCheckBench
{
    private string _level = "";
    private string _faulty = "";

    [GlobalSetup]
    public void Setup()
    {
        _level = File.ReadAllText(Path.Combine(LevelLoader.ShippedFolder, "picking-4.json"));
        _faulty = _level.Replace("\"position\": [", "\"position\": [\"x\", ", StringComparison.Ordinal);
    }

    [Benchmark]
    public int ShippedLevel() => LevelLoader.CheckLevel("picking-4.json", _level).Faults.Count;

    [Benchmark]
    public int LevelWithAFaultInEveryPlacement() => LevelLoader.CheckLevel("picking-4.json", _faulty).Faults.Count;

    [Benchmark]
    public int ShippedFolder() => LevelLoader.CheckFolder(LevelLoader.ShippedFolder).Faults.Count;
}
