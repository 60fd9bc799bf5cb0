using BenchmarkDotNet.Attributes;
using Zemko.Cartona;

namespace Cartona.Bench;

/// <summary>Raising hub events with a handful of listeners, as a busy loading level does every delivery.</summary>
[MemoryDiagnoser]
public class HubRaiseBench
{
    private sealed class Listener
    {
        public int Count;
        public float Sum;
        public void Handle() => Count++;
        public void Handle(float value) => Sum += value;
    }

    private readonly CustomEvent _plain = new();
    private readonly CustomEvent<float> _payload = new();
    private readonly Listener[] _listeners = new Listener[8];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < _listeners.Length; i++)
        {
            var l = _listeners[i] = new Listener();
            _plain.AddListener(l.Handle);
            _payload.AddListener(l.Handle);
        }
    }

    [Benchmark]
    public void RaiseWithoutPayload() => _plain.Invoke();

    [Benchmark]
    public void RaiseWithPayload() => _payload.Invoke(10f);

    /// <summary>
    /// What a subscribe-and-remove pair costs; the event reuses its spare lists, so with a handler made once
    /// (as components keep theirs) nothing is allocated.
    /// </summary>
    [Benchmark]
    public void SubscribeAndRemove()
    {
        _handler ??= _listeners[0].Handle;
        _plain.AddListener(_handler);
        _plain.RemoveListener(_handler);
    }

    private Action? _handler;
}
