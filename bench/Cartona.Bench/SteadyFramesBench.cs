using BenchmarkDotNet.Attributes;
using Cartona.Engine;

namespace Cartona.Bench;

/// <summary>
/// A world built once and played for ten seconds before timing, so allocations show the steady state; one
/// operation is one 60 Hz frame (logic, physics and navigation, no drawing).
/// </summary>
[MemoryDiagnoser]
public abstract class SteadyFramesBench
{
    private const int Frames = 60;
    private World _world = null!;

    protected abstract World Build();

    [GlobalSetup]
    public void Setup()
    {
        _world = Build();
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++) _world.Step(1f / 60f);
    }
}
