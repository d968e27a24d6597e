namespace Framework.GameCore.HotfixLoad;

/// <summary>One notice of the downloader: the progress of the current file, its completion or its failure.</summary>
public class ThreadNotiData
{
    public const string Progress = "progress";
    public const string Complete = "complete";
    public const string Failed = "failed";

    public string evName;

    /// <summary>For "complete" and "failed" of a download: the local file path; otherwise none.</summary>
    public object? evParam;

    /// <summary>Progress of the current file, 0..1.</summary>
    public float rate;

    /// <summary>Transfer speed of the current file, "{0:0} KB/s".</summary>
    public string? speedDesc;

    /// <summary>Bytes received since the last <see cref="ThreadLoadManager.ClearAndStart"/>.</summary>
    public long crtSize;

    /// <summary>For "complete" of a download: the file's MD5 as 32 lowercase hexadecimal digits, computed as it arrived.</summary>
    public string? md5;

    /// <summary>For "failed": what went wrong.</summary>
    public string? reason;

    public ThreadNotiData(string evName, object? evParam)
    {
        this.evName = evName;
        this.evParam = evParam;
    }
}
