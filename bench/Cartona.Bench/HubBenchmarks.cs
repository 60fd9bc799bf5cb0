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

    /// <summary>Subscribing allocates a new list by design; this shows what a subscribe-and-remove pair costs.</summary>
    [Benchmark]
    public void SubscribeAndRemove()
    {
        var l = _listeners[0];
        _plain.AddListener(l.Handle);
        _plain.RemoveListener(l.Handle);
    }
}
