namespace Tovra.Host.UI.Text;

/// <summary>One shared pool per type, without actions.</summary>
public static class Pool<T> where T : new()
{
    private static readonly ObjectPool<T> Shared = new();

    public static T Get() => Shared.Get();

    public static void Release(T element) => Shared.Release(element);
}
