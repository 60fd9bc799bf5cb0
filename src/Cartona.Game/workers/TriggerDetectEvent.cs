using Cartona.Engine.Physics;
using Cartona.Engine.Scenes;

namespace Zemko.Cartona;

/// <summary>Relays the contacts of a worker's reach volume to its controller.</summary>
public sealed class TriggerDetectEvent : Component
{
    public event Action<Collider>? OnTriggerEnter_Event;
    public event Action<Collider>? OnTriggerExit_Event;

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnter_Event?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => OnTriggerExit_Event?.Invoke(other);
}
