/*
 * Times two engine paths: a whole world step over many trivial components, and the tween module's
 * update called directly, without a world step around it. Each class fills its world once in setup
 * and runs ten frames there, which keeps first-frame work out of the figures. The measured method
 * then advances that same world by one 1/60 s frame per call.
 */
using BenchmarkDotNet.Attributes;
using Cartona.Engine;
using Cartona.Engine.Scenes;
using Cartona.Engine.Tweens;

namespace Cartona.Bench;

/// <summary>One frame of a world holding 10,000 enabled components with per-frame and fixed-step work.</summary>
[MemoryDiagnoser]
public class WorldStepBench
{
    private sealed class Ticker : Component
    {
        public int Frames, Steps;
        protected internal override void OnUpdate() => Frames++;
        protected internal override void OnPhysicsStep() => Steps++;
    }

    private World _world = null!;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Components; i++) _world.CreateObject("c" + i).AddComponent<Ticker>();
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f); // starts run, lists settle
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);
}

/// <summary>One update of the tween module with 10,000 endless float tweens running.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private sealed class Holder { public float Value; }

    private World _world = null!;

    [Params(10_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Tweens; i++)
        {
            var h = new Holder();
            // Endless loops keep the tween count constant between calls. The index spreads the
            // settings: i = 8 gives 2, 1.25, (Ease)8 and Yoyo.
            _world.Tweens.To(() => h.Value, v => h.Value = v, 1f + i % 7, 0.5f + i % 5 * 0.25f)
                .SetEase((Ease)(i % 31)).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        for (int i = 0; i < 10; i++) _world.Tweens.Update(1f / 60f);
    }

    [Benchmark]
    public void Update() => _world.Tweens.Update(1f / 60f);
}
