namespace Framework.Utils;

public static partial class MethodsExtensions
{
    public static void ForEach<T>(this IEnumerable<T> items, Action<T> handler)
    {
        foreach (var item in items) handler(item);
    }

    public static void ForEach<T>(this IEnumerable<T> items, Action<T, int> handler)
    {
        int index = 0;
        foreach (var item in items) handler(item, index++);
    }

    /// <summary>Same count and, index by index, equal items.</summary>
    public static bool ItemsEqual<T>(this List<T> list, List<T> other)
    {
        if (list.Count != other.Count) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < list.Count; i++)
            if (!comparer.Equals(list[i], other[i])) return false;
        return true;
    }

    /// <summary>A new list of the same items; the items are not copied.</summary>
    public static List<T> EasyClone<T>(this List<T> list) => new(list);
}
