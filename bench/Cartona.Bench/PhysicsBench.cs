/*
 * Measures one fixed physics step in a crowded scene where walkers keep crossing trigger volumes.
 * Setup builds the scene, runs 200 steps through StepOnce and refuses to continue if no walker
 * entered a trigger. The benchmark calls the same StepOnce, so the step counter and the walkers'
 * headings carry on from the warm-up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cartona.Engine;
using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Cartona.Bench;

/// <summary>
/// One 0.02 s fixed step of a busy loading level: 500 boxes (half static, half kinematic items), 50 walking
/// character capsules that turn every step, 20 trigger volumes they walk through, with trigger dispatch.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;
    private readonly List<CharacterBody> _walkers = new();
    private int _step;

    private sealed class Counter : Component
    {
        /// <summary>
        /// Sits on both triggers and walkers, so callbacks have a receiver on either side; the
        /// handlers only count, which keeps their own cost small.
        /// </summary>
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var w = _world;
        var ground = w.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);

        for (int i = 0; i < 500; i++)
        {
            var box = w.CreateObject("Box" + i);
            // 25 columns by 20 rows, x from -30 to 30 and z from -30 to 27, all within the 80 m
            // ground.
            box.Transform.Position = new Vector3(-30f + (i % 25) * 2.5f, 0.5f, -30f + (i / 25) * 3f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
            // Odd boxes become kinematic, 250 of the 500. As a row holds 25, the two kinds also
            // alternate from row to row.
            if (i % 2 == 1)
            {
                var rb = box.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.UseGravity = false;
            }
        }

        for (int i = 0; i < 20; i++)
        {
            var t = w.CreateObject("Trigger" + i);
            t.Transform.Position = new Vector3(-25f + (i % 5) * 12f, 1f, -25f + (i / 5) * 15f);
            var c = t.AddComponent<BoxCollider>();
            c.Size = new Vector3(3f, 2f, 3f);
            c.IsTrigger = true;
            t.AddComponent<Counter>();
        }

        for (int i = 0; i < 50; i++)
        {
            var o = w.CreateObject("Walker" + i);
            // Box rows are 3 m apart and walker rows 12 m, so each walker starts midway between
            // two box rows: z = -28.5 lies between -30 and -27. Changing either spacing can start
            // walkers inside boxes.
            o.Transform.Position = new Vector3(-29f + (i % 10) * 6f, 0f, -28.5f + (i / 10) * 12f);
            o.AddComponent<Counter>();
            var ch = o.AddComponent<CharacterBody>();
            _walkers.Add(ch);
        }

        for (int i = 0; i < 200; i++) StepOnce(); // warm up: contacts, pairs, pools
        int enters = 0;
        foreach (var walker in _walkers) enters += walker.GetComponent<Counter>()!.Enters;
        // Fails setup if a layout change leaves the triggers unvisited, instead of reporting a
        // time without dispatch.
        if (enters == 0) throw new InvalidOperationException("The walkers never reach a trigger; the benchmark would not measure dispatch.");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void FixedStep() => StepOnce();

    private void StepOnce()
    {
        _step++;
        for (int i = 0; i < _walkers.Count; i++)
        {
            // The heading turns 0.01 rad a step at a constant 2 m/s, so an unhindered walker
            // circles with a 4 m radius in about 628 steps. Adding i gives the walkers different
            // headings.
            float a = (_step * 0.01f) + i;
            _walkers[i].DesiredVelocity = new Vector3(MathF.Cos(a) * 2f, 0f, MathF.Sin(a) * 2f);
        }
        _world.Step(0.02f);
    }
}
