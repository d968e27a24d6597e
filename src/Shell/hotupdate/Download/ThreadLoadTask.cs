namespace Framework.GameCore.HotfixLoad;

/// <summary>One job of a <see cref="ThreadLoadManager"/>: for a download, item 0 is the URL and item 1 the local file path.</summary>
public class ThreadLoadTask
{
    public TaskType type;

    public List<object?> items = new();

    /// <summary>The most bytes a download may bring; a longer body fails the job. Null: no limit.</summary>
    public long? maxBytes;

    public ThreadLoadTask() { }

    public ThreadLoadTask(TaskType type, params object?[] items)
    {
        this.type = type;
        this.items.AddRange(items);
    }
}
