namespace Framework.GameCore.HotfixLoad;

/// <summary>One job of a <see cref="ThreadLoadManager"/>: for a download, item 0 is the URL and item 1 the local file path.</summary>
public class ThreadLoadTask
{
    public TaskType type;

    public List<object?> items = new();

    /// <summary>The most bytes a download may bring; a longer body fails the job. Null: no limit.</summary>
    public long? maxBytes;

    /// <summary>
    /// Run on the worker once a download has arrived, with its path, size and MD5: why the file is wrong, or null.
    /// A wrong file is removed and counts as a failed transfer.
    /// </summary>
    public Func<string, long, string, string?>? check;

    /// <summary>How many times a failed download is tried again before the next job starts; then it fails.</summary>
    public int retries;

    public ThreadLoadTask() { }

    public ThreadLoadTask(TaskType type, params object?[] items)
    {
        this.type = type;
        this.items.AddRange(items);
    }
}
