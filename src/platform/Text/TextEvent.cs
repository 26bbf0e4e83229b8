namespace Tovra.Platform.Text;

/// <summary>Listeners called with a text, in the order they were added.</summary>
public sealed class TextEvent
{
    private readonly List<Action<string>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<string> listener) => _listeners.Add(listener);

    public bool RemoveListener(Action<string> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Listeners added or removed while it runs take effect from the next call.</summary>
    public void Invoke(string text)
    {
        int count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count; i++)
            _listeners[i](text);
    }
}
