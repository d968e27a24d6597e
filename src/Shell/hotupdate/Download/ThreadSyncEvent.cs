namespace Framework.GameCore.HotfixLoad;

/// <summary>Receives the notices of a <see cref="ThreadLoadManager"/>, on a thread other than the main thread.</summary>
public delegate void ThreadSyncEvent(ThreadNotiData data);
