namespace Tovra.Platform.Lua;

/// <summary>
/// Host objects reachable from Lua, by handle. A handle stays valid while at least one userdata
/// of any Lua state refers to it; the native finalizer queues released handles and
/// <see cref="Release"/> is called for each on the main thread.
/// </summary>
public static class LuaObjects
{
    private static object?[] _objects = new object?[1024];
    private static int[] _userdataCounts = new int[1024];
    private static readonly Stack<int> Free = new();
    private static int _next = 1; // handle 0 means "no object"
    private static readonly Dictionary<object, int> Handles = new(ReferenceEqualityComparer.Instance);

    public static int Count => Handles.Count;

    /// <summary>The handle of <paramref name="obj"/>, allocating one on first sight.</summary>
    public static int GetOrAdd(object obj)
    {
        if (Handles.TryGetValue(obj, out var handle)) return handle;
        handle = Free.Count > 0 ? Free.Pop() : _next++;
        if (handle >= _objects.Length)
        {
            Array.Resize(ref _objects, _objects.Length * 2);
            Array.Resize(ref _userdataCounts, _userdataCounts.Length * 2);
        }
        _objects[handle] = obj;
        _userdataCounts[handle] = 0;
        Handles.Add(obj, handle);
        return handle;
    }

    public static object? Get(int handle) =>
        (uint)handle < (uint)_objects.Length ? _objects[handle] : null;

    /// <summary>Called when a new userdata for the handle is created in some state.</summary>
    public static void AddUserdata(int handle) => _userdataCounts[handle]++;

    /// <summary>Called when a userdata for the handle was collected.</summary>
    public static void Release(int handle)
    {
        if ((uint)handle >= (uint)_objects.Length || _objects[handle] is not { } obj) return;
        if (--_userdataCounts[handle] > 0) return;
        Handles.Remove(obj);
        _objects[handle] = null;
        Free.Push(handle);
    }
}
