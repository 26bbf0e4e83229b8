namespace Tovra.Host.UiApi;

/// <summary>Reusable lists for subtree walks, so a helper call allocates nothing once warm; a nested walk takes a list of its own.</summary>
internal static class Scratch<T>
{
    static readonly Stack<List<T>> Free = new();

    public static List<T> Take() => Free.Count > 0 ? Free.Pop() : [];

    public static void Return(List<T> list)
    {
        list.Clear();
        Free.Push(list);
    }
}
