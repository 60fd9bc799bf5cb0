namespace Cartona.Engine.Scenes;

/// <summary>
/// An event a component can hear through <see cref="Component.Listen{THandler}"/>: the game's hub events
/// and the interface's click events. Handlers are compared by target and operation when taken back.
/// </summary>
public interface IEventSource
{
    void AddListener(Delegate listener);

    void RemoveListener(Delegate listener);
}

/// <summary>An event whose listeners are <typeparamref name="THandler"/>; lets Listen infer the handler's type.</summary>
public interface IEventSource<THandler> : IEventSource where THandler : Delegate
{
}
