namespace Korvane.Engine;

/// <summary>
/// Reused snapshot lists for walking components and children while hooks may change them, so
/// activating and deactivating pooled objects allocates nothing in steady play.
/// </summary>
internal static class Buffers
{
    [ThreadStatic] private static Stack<List<Component>>? _components;
    [ThreadStatic] private static Stack<List<Transform>>? _transforms;

    public static List<Component> Rent(ListView<Component> source) => Fill(_components ??= new(), source);

    public static List<Transform> Rent(ListView<Transform> source) => Fill(_transforms ??= new(), source);

    public static void Return(List<Component> list)
    {
        list.Clear();
        _components!.Push(list);
    }

    public static void Return(List<Transform> list)
    {
        list.Clear();
        _transforms!.Push(list);
    }

    private static List<T> Fill<T>(Stack<List<T>> stack, ListView<T> source)
    {
        var list = stack.Count > 0 ? stack.Pop() : new List<T>(8);
        foreach (var item in source)
            list.Add(item);
        return list;
    }
}
