namespace Framework.GameCore.HotfixLoad;

/// <summary>What a <see cref="ThreadLoadTask"/> asks the downloader's worker to do.</summary>
public enum TaskType
{
    Download = 0,
    Extract = 1,
}
