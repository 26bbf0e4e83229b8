using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Text;

/// <summary>
/// Idle objects kept for reuse. Handing out pops an idle one or makes a new one; returning pushes it back.
/// Returning the object that was returned last is reported and still accepted.
/// </summary>
public sealed class ObjectPool<T> where T : new()
{
    public const string DoubleReleaseMessage = "Internal error. Trying to destroy object that is already released to pool.";

    private readonly Stack<T> _stack = new();
    private readonly Action<T>? _actionOnGet;
    private readonly Action<T>? _actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
    {
        _actionOnGet = actionOnGet;
        _actionOnRelease = actionOnRelease;
    }

    /// <summary>Objects ever created by this pool.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => _stack.Count;

    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        if (!_stack.TryPop(out var element))
        {
            element = new T();
            CountAll++;
        }
        _actionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (_stack.TryPeek(out var top) && ReferenceEquals(top, element))
            Log.Error(DoubleReleaseMessage);
        _actionOnRelease?.Invoke(element);
        _stack.Push(element);
    }
}
