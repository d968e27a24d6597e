namespace Framework.Resources.Events;

/// <summary>What a resource task or the chain running it reports: progress, completion, failure or a request for download consent.</summary>
public class ResourceEvent : Framework.Events.Event
{
    /// <summary>Progress of the running task (raised by the chain; also marks the start of the chain).</summary>
    public const string RESOURCE_PROGRESS = "resourceProgress";

    /// <summary>A task has finished; raised by the chain, the whole chain has finished.</summary>
    public const string COMPLETE = "complete";

    /// <summary>A task failed and the chain stops.</summary>
    public const string IO_ERROR = "ioError";

    /// <summary>One more task of the chain has finished.</summary>
    public const string SINGLE_COMPLETE = "singleComplete";

    /// <summary>Progress of one task, as the task reports it.</summary>
    public const string SINGLE_PROCESS = "singleProcess";

    /// <summary>A task needs the user's consent to download <see cref="totalDownloadSize"/> bytes.</summary>
    public const string DOWNLOAD_REQUEST = "downloadRequest";

    /// <summary>Index of the task concerned, or the number of tasks finished; -1 when not applicable.</summary>
    public int loadIndex;

    /// <summary>Number of tasks in the chain; -1 when not applicable.</summary>
    public int totalNumber;

    /// <summary>Progress 0..1 of the running task, set by the chain.</summary>
    public float rate;

    /// <summary>Progress amount reported by a task (tasks report a rate here, over a <see cref="bytesTotal"/> of 1).</summary>
    public float bytesLoaded;

    public float bytesTotal;

    /// <summary>Bytes to download, carried by <see cref="DOWNLOAD_REQUEST"/>.</summary>
    public long totalDownloadSize;

    public ResourceEvent(string type, int loadIndex, int totalNumber, object? data = null) : base(type, data)
    {
        this.loadIndex = loadIndex;
        this.totalNumber = totalNumber;
    }
}
