namespace scenelib.UI;

/// <summary>
/// Scratch lists of UI vertices shared by every mesh effect, so rebuilds allocate nothing once warm. Main thread
/// only; a list goes back empty.
/// </summary>
public static class VertexListPool
{
    private static readonly Stack<List<UIVertex>> Free = new();

    public static List<UIVertex> Get() => Free.Count > 0 ? Free.Pop() : new List<UIVertex>();

    public static void Release(List<UIVertex> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        Free.Push(list);
    }
}
