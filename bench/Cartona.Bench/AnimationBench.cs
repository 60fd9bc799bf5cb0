using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cartona.Content.Characters;
using Cartona.Content.Sounds;
using Cartona.Engine;
using Cartona.Engine.Audio;
using Cartona.Engine.Scenes;

namespace Cartona.Bench;

/// <summary>
/// One frame of a world holding the stress crowd of workers: every one walking and carrying, with
/// both arm constraints and the hip and neck constraints at full weight.
/// </summary>
[MemoryDiagnoser]
public class WorkerAnimationBench
{
    private World _world = null!;

    [Params(100)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Workers; i++)
        {
            var worker = WorkerRig.Build(_world, WorkerLook.Npc(i));
            worker.Transform.Position = new Vector3(i % 10, 0, i / 10);
            var parts = worker.GetComponent<WorkerRigParts>()!;
            parts.Animator.SetFloat("Val", 0.5f + i % 5 * 0.25f);
            parts.Animator.SetBool("Carrying", true);
            parts.HipSource.LocalEulerAngles = new Vector3(10, 0, 0);
            foreach (var c in parts.Rig.Constraints) c.Weight = 1f;
            for (int side = 0; side < 2; side++)
                parts.IKTargets[side].Position = worker.Transform.TransformPoint(new Vector3(side == 0 ? -0.2f : 0.2f, 1.0f, 0.35f));
        }
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step() => _world.Step(1f / 60f);
}

/// <summary>Making every sound of the game at start-up.</summary>
[MemoryDiagnoser]
public class SoundBankBench
{
    [Benchmark]
    public SoundBank Create() => SoundBank.Create();
}

/// <summary>A frame of the audio state with a looping engine and a steady stream of one-shots.</summary>
[MemoryDiagnoser]
public class AudioStateBench
{
    private World _world = null!;
    private AudioSource _source = null!;
    private AudioClip _click = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Create();
        _world = new World();
        _world.CreateObject("Ears").AddComponent<AudioListener>();
        var engine = _world.CreateObject("Engine").AddComponent<AudioSource>();
        engine.Clip = bank[SoundNames.TruckEngine];
        engine.Loop = true;
        _source = _world.CreateObject("General").AddComponent<AudioSource>();
        _click = bank[SoundNames.ButtonClick];
        _world.Step(1f / 60f);
        engine.Play();
        for (int i = 0; i < 60; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step()
    {
        if (++_frame % 3 == 0) _source.PlayOneShot(_click, 0.5f);
        _world.Step(1f / 60f);
    }
}
