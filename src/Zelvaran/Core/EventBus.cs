/*
 * Keeps one combined delegate per event type, keyed by the type argument itself, so a handler for
 * a base type does not receive events published as a derived type.
 */
namespace Zelvaran.Core;

/// <summary>A typed publish-and-subscribe bus, kept in the service registry for the whole process.</summary>
public sealed class EventBus
{
    private readonly Dictionary<Type, Delegate> _handlers = new();

    public void Subscribe<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[typeof(T)] = _handlers.TryGetValue(typeof(T), out var d) ? Delegate.Combine(d, handler) : handler;
    }

    public void Unsubscribe<T>(Action<T>? handler)
    {
        if (handler == null || !_handlers.TryGetValue(typeof(T), out var d)) return;
        var rest = Delegate.Remove(d, handler);
        if (rest == null) _handlers.Remove(typeof(T));
        else _handlers[typeof(T)] = rest;
    }

    public void Publish<T>(T evt)
    {
        // Delegates are immutable, so a handler that subscribes or unsubscribes during this call
        // changes only later publishes. Handlers run in subscription order, and an exception from
        // one stops the rest.
        if (_handlers.TryGetValue(typeof(T), out var d)) ((Action<T>)d)(evt);
    }

    public void Clear() => _handlers.Clear();
}
