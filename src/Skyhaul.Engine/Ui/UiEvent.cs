namespace Skyhaul.Engine.Ui;

/// <summary>A list of handlers a UI element calls, such as a button's click.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A separate event with the same handlers, for template copies.</summary>
    public UiEvent Copy()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    public void Invoke()
    {
        // A handler may change the list (a panel closing re-wires its buttons).
        foreach (var listener in _listeners.ToArray())
            listener();
    }
}
