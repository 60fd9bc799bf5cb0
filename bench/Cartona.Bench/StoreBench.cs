using BenchmarkDotNet.Attributes;
using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

namespace Cartona.Bench;

/// <summary>
/// What a level pass costs on the desktop store: its sixteen key changes as one group (one synced commit)
/// against the same changes committed one by one.
/// </summary>
public class StoreBench
{
    private string _dir = "";
    private SqliteKeyValueStore? _store;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "cartona-bench", Guid.NewGuid().ToString("N"));
        _store = SqliteKeyValueStore.Open(_dir, new Log());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private void Changes()
    {
        var s = _store!;
        for (int i = 0; i < 16; i++) s.SetInt("key" + (i & 15), i);
    }

    [Benchmark(Baseline = true)]
    public void SixteenSetsOneByOne() => Changes();

    [Benchmark]
    public void SixteenSetsAsOneGroup() => _store!.Batch(Changes);
}
